using Engine;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Server;

/// <summary>
/// The slot game's double-up screen against the slot server of the local servers: the gold the screen
/// keeps for the player agrees with the wallet the web API reports after every throw.
/// </summary>
public abstract class SlotDiceOnServerTests<TGame> : SlotOnServerTest<TGame> where TGame : ISlotGame
{
    private readonly SlotGamingLayout<TGame> _screen;
    private readonly Animator _size;

    protected SlotDiceOnServerTests()
    {
        _screen = AddDiceScreen();
        _size = _screen.AnimSize!;
        _screen.Object.SetActive(false);
        Ctx.Level = 0;
    }

    [Fact]
    public async Task The_screens_gold_and_the_wallet_agree_after_every_throw()
    {
        var token = await SignInAndOpenAsync();
        Request(SlotUserCmd.EnterGame, () => Net.EnterGame(token));
        Request(SlotUserCmd.EnterSite, () => Net.EnterSite(token, 0));
        var wins = 0;
        for (var round = 0; wins == 0; round++)
        {
            Assert.True(round < 30, "no throw was ever won");
            SlotGameData spin;
            do
            {
                spin = TGame.ReadSpin((JObject)Request(SlotUserCmd.GetGameData, () => Net.GetGameData(token, 0, 1000, 9))["GameData"]!);
            }
            // a spin that won the slot game's bonus games leaves them to its next spin; the twin's "Mario" is its pool
            while (spin.Score <= 0 || (!IsTwin && spin.Mario > 0));
            // the reel table has counted the spin into the gold
            User.Gold = await CoinAsync(token);

            Main.StartGaming(spin.Score);
            while (true)
            {
                Step(2.5f);
                StepUntil(() => _size.Object.ActiveSelf, "the choice panel never came up");
                _screen.ClickSmall();
                StepUntil(() => _screen.OverPanel!.ActiveSelf, "the throw was never shown");

                Assert.Equal(await CoinAsync(token), User.Gold);
                if (!_screen.BtnNext!.Interactable)
                {
                    Assert.Equal(0, _screen.NowScore);
                    break;
                }
                wins++;
                Assert.True(_screen.NowScore > 0);
                _screen.Next();
            }
            _screen.Exit();
        }
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatDiceOnServerTests : SlotDiceOnServerTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselDiceOnServerTests : SlotDiceOnServerTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
