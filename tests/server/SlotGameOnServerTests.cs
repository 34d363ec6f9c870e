using Engine;
using Engine.UI;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;
using Tests.Games.SlotKit;
using HallCtx = Game.Default.Context;

namespace Tests.Server;

/// <summary>
/// The slot game's scene controller against the slot server of the local servers: a room entry builds the
/// reel table and hands over to it at the end of the logo, and every spin leaves the gold the table shows
/// equal to the wallet the web API reports.
/// </summary>
public abstract class SlotGameOnServerTests<TGame> : SlotOnServerTest<TGame> where TGame : ISlotGame
{
    protected SlotGameOnServerTests()
    {
        Ctx.Level = 0;
    }

    public override async Task DisposeAsync()
    {
        Store.AllDispose();
        await base.DisposeAsync();
    }

    /// <summary>What the two packs would register: the selection screen and logo, the table screens, sounds and sprites.</summary>
    private static void RegisterScreens()
    {
        Store.Add("SelectLevelLayout", Template.Build("SelectLevelLayout", b => Add<SlotSelectLayout<TGame>>(b.Object)));
        Store.Add("StartLogo", Template.Build("StartLogo", b => { b.Add<Animator>(); Add<SlotStartLogo<TGame>>(b.Object); }));
        var scratch = new SceneObject("scratch");
        Store.Add("GameLayout", Template.Capture(SlotTableHost<TGame>.BuildTable(scratch).Object));
        SceneObject.DestroyImmediate(scratch);
        Store.Add("GamingLayout", Template.Build("GamingLayout", b => Add<SlotGamingLayout<TGame>>(b.Object)));
        if (!IsTwin) Store.Add("MarioLayout", Template.Build("MarioLayout", b => b.Add<Assets.Scritp.Game_Selvat.Selvat_MarioLayout>()));
        Store.Add("HistoryEffectLayout", Template.Build("HistoryEffectLayout", b => Add<SlotHistoryEffectLayout<TGame>>(b.Object)));
        Store.Add("WinScoreLayout", Template.Build("WinScoreLayout", b => Add<SlotWinScorePanel<TGame>>(b.Object)));
        Store.Add("M_enter", Clip("M_enter"));
        Store.Add(Store.ButtonIconName, Store.ButtonIcon.Select(n => new Sprite(Texture2D.FromRgba(2, 2, new byte[16])) { Name = n }).ToArray());
        Store.Add(Store.FullSprite, Array.Empty<Sprite>());
        Store.Add("Item", Enumerable.Range(0, 12).Select(i => Clip("Item" + i)).ToArray());
        // the game pack's assets are registered: the entry finds the slot filled and the loaders done
        Store.BUNDLE[1] = Pack.LoadFromMemory(new PackWriter().ToArray(), "0_1.p");
        Store.isInit = true;
    }

    /// <summary>
    /// Signs in, opens and enters the game as the lobby tile leaves it, and enters room 0 at the selection
    /// screen, until the reel table is up; gives the token and the table.
    /// </summary>
    protected async Task<(string Token, SlotGameLayout<TGame> Table)> EnterTableAsync()
    {
        // the lobby tile leaves the scene an open connection on which the player has entered the game
        var token = await SignInAndOpenAsync();
        User.Gold = await CoinAsync(token);
        Request(SlotUserCmd.EnterGame, () => Net.EnterGame(token));
        SlotGameOnServerTests<TGame>.RegisterScreens();

        World.Current.Step(Frame);
        var select = Main.selectLayout;
        Assert.NotNull(select);
        Assert.Equal("M_enter", Music());

        select!.OnClick_Level(0);
        StepUntil(() => Main.StartLogo is null && Main.gameLayout is { Object.ActiveSelf: true }, "the reel table never came up");
        Assert.True(select.IsDestroyed);
        Assert.Equal("M_Hall", Music());
        var table = Main.gameLayout!;

        return (token, table);
    }

    [Fact]
    public async Task A_room_entry_hands_over_to_the_reel_table_and_each_spin_leaves_the_gold_equal_to_the_wallet()
    {
        var (token, table) = await EnterTableAsync();
        var before = await CoinAsync(token);
        var moved = false;
        for (var spin = 0; spin < 5 && !moved; spin++)
        {
            table.OnClick_Start();
            Assert.Equal(1, table.GameStep);
            StepUntil(() => table.GameStep == 0 || BonusRoundShownIn(Main), "the spin never ended");
            if (BonusRoundShownIn(Main)) break;
            var wallet = await CoinAsync(token);
            Assert.Equal(wallet, User.Gold);
            moved = wallet != before;
        }
        Assert.True(moved, "no spin moved the wallet");
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatGameOnServerTests : SlotGameOnServerTests<Assets.Scritp.Game_Selvat.SelvatGame>;

/// <summary>The twin on its server, with every second spin of the server a full screen: the pool as two players see it.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGameOnServerTests : SlotGameOnServerTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>
{
    protected override void Configure(LocalServerOptions options) => options.Jackpot.FullEvery = 2;

    private static JObject Next(global::Hall.Server.Tcp.PacketClient client, int cmd)
    {
        var message = client.Next();
        Assert.Equal(cmd, (int)message["Cmd"]!);
        return (JObject)message["Data"]!;
    }

    [Fact]
    public async Task Two_players_see_the_same_pool_as_it_grows_with_each_stake_and_starts_again_after_a_full_screen()
    {
        var (token, table) = await EnterTableAsync();
        var twin = (Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameLayout)table;
        var seed = Servers.Options.Jackpot.Seed;
        Assert.Equal(seed, twin.nowHandselScore);
        Assert.Equal("100.00", twin.CaijinText!.Value);

        // a second player at the same server, on a connection of its own
        var other = Servers.Accounts.Login(Servers.Options.DriverUserName, Servers.Options.DriverPassword)!.Token;
        using var second = await global::Hall.Server.Tcp.PacketClient.ConnectAsync(Servers.Port(PortName));
        Assert.Equal(1, (int)(await second.EnterAsync(other))["Status"]!);
        second.Send(SlotUserCmd.EnterSite, new JObject { ["Token"] = other, ["Level"] = 0 });
        Assert.Equal(seed, (long)Next(second, SlotUserCmd.EnterSite)["MosaicGold"]!);
        void SecondSpins()
        {
            second.Send(SlotUserCmd.GetGameData, new JObject { ["Token"] = other, ["Level"] = 0, ["Score"] = 1000, ["Line"] = 9 });
        }
        bool Shows(long pool) => twin.nowHandselScore == pool && !twin.isAlterMosaicGold && twin.CaijinText.Value == HallCtx.GetCoinToMoneyString(pool);

        // the other player's stake feeds the pool, and the table follows the push
        SecondSpins();
        Assert.Equal(seed + 900, (long)Next(second, 10010)["MosaicGold"]!);
        Assert.Equal(seed + 900, (long)Next(second, SlotUserCmd.GetGameData)["GameData"]!["Mario"]!);
        StepUntil(() => Shows(seed + 900), "the table did not follow the other player's stake");

        // the other player's full screen wins the pool; the table sees it start again
        SecondSpins();
        var won = Next(second, SlotUserCmd.GetGameData)["GameData"]!;
        Assert.True((int)won["Full"]! >= 0);
        Assert.Equal(seed, (long)won["Mario"]!);
        StepUntil(() => Shows(seed), "the table did not see the pool start again");

        // this player's own stake: both see it
        table.OnClick_Start();
        StepUntil(() => table.GameStep == 0 && Shows(seed + 900), "the table's own stake did not reach its pool");
        Assert.Equal(seed + 900, (long)Next(second, 10010)["MosaicGold"]!);

        // this player's full screen: its pool text drains with the win and comes back at the pool of its result
        var before = User.Gold;
        table.OnClick_Start();
        StepUntil(() => twin.nowHandselScore < seed, "no drain");
        StepUntil(() => table.GameStep == 0 && Shows(seed), "the pool did not come back after the win");
        Assert.Equal(seed, (long)Next(second, 10010)["MosaicGold"]!);
        Assert.True(User.Gold > before + seed, "the pool was not paid with the win");
        Assert.Equal(await CoinAsync(token), User.Gold);
    }
}
