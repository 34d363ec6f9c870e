/*
 * Plays the baccarat room through its own buttons and compares three views of the same money: the
 * hall's user record, the server's balance and the texts on screen. Every test starts from a fresh
 * signed-in hall with 2 000 000 coins and enters the room first, since the control lookups need
 * the room's object to exist. Time moves only when a test steps frames or runs to a phase, so the
 * state right after a click can be checked before any reply is taken in. Winners are not fixed by
 * the tests, so expected payouts are derived from the result the room shows.
 */
using Engine;
using Engine.UI;
using Game.Baccara;
using Game.Default;
using Game.Lua;
using Game.UserCenter;
using Tests.Drivers;
using Tests.Foundation;

namespace Tests.Games.Baccara;

/// <summary>
/// The baccarat room's scripts through the script-driven game client against the local baccarat server, signed
/// in with the drivers' account, on the hand-driven clock: when bets can be placed, what a bet does to the coins
/// of the hall's user record, what the server refuses, and the way in from the lobby and back.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class BaccaraRoomTests : IAsyncLifetime
{
    private const string IntoRoom = "JmpGame('" + BaccaraRoomScene.SceneName + "','" + BaccaraRoomScene.SceneName + "',1)";
    /// <summary>
    /// The values the room's State takes, in the order a round passes through them; after Settling
    /// the next round starts again at Betting.
    /// </summary>
    private const int Betting = 0, Drawing = 1, Settling = 2;

    /// <summary>
    /// Btn_Dragon takes bets on the banker, Btn_He on the tie and Btn_Tiger on the player.
    /// </summary>
    private static readonly string[] Areas = ["Btn_Dragon", "Btn_He", "Btn_Tiger"];
    private static readonly string[] Chips = BaccaraRoomTemplate.ChipValues.Select(BaccaraRoomTemplate.ChipName).ToArray();

    private HandClockHall _hall = null!;

    // A test clicks a thousand bets at one instant, beyond the servers' limit of requests a second.
    public async Task InitializeAsync() => _hall = await HandClockHall.StartSignedInAsync(o =>
    {
        o.UserCoin = 2_000_000;
        o.PeerLimits = Tests.Server.ServerTest.MachineSpeed;
    });

    public async Task DisposeAsync() => await _hall.DisposeAsync();

    private void EnterRoom()
    {
        HandClockHall.Jump(IntoRoom);
        _hall.RunUntil(() => _hall.Room() is { Entered: true, State: >= 0 }, maxSeconds: 30);
    }

    /// <summary>
    /// Waits for the phase by its number alone, whatever the round. A test that wants the next
    /// round's betting must first leave the current one, as the tests here do by passing through
    /// Settling.
    /// </summary>
    private void RunToPhase(int state) => _hall.RunUntil(() => _hall.Room()?.State == state, maxSeconds: 120);

    /// <summary>
    /// Looks the control up by name in the room's Convenient table on every call, so no reference
    /// outlives the room. A wrong type argument fails at the cast.
    /// </summary>
    private T Control<T>(string name) where T : class =>
        (T)_hall.World.Find("Canvas/" + BaccaraRoomTemplate.RootName)!.GetComponent<Convenient>()!.array1[name];

    private string Shown(string name) => Control<Text>(name).Value;

    /// <summary>
    /// The three areas come first and the chips after them, one flag per button, so a single
    /// assertion covers the whole board.
    /// </summary>
    private bool[] Open() => Areas.Concat(Chips).Select(n => Control<Button>(n).Interactable).ToArray();

    /// <summary>
    /// The client's own figure, which changes at the click; DriverCoins gives the server's balance
    /// and only follows once the request has been handled.
    /// </summary>
    private static long Gold => Context.USER_DATA!.Gold;

    private static string Money(long coins) => Context.GetCoinToMoneyString(coins);

    [Fact]
    public void Areas_and_chips_open_only_while_the_round_is_betting()
    {
        EnterRoom();
        Assert.Equal(BaccaraRoomScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal((1L, Betting), (_hall.Room()!.Round, _hall.Room()!.State));
        Assert.All(Open(), Assert.True);
        Assert.Equal("第 1 局", Shown("RoundText"));
        // The label shows whole seconds rounded up, so 19.2 seconds left would read 20s. The
        // server's clock is read without stepping a frame in between, otherwise the two could
        // differ.
        var left = (int)Math.Ceiling(_hall.ServerClock().Left.TotalSeconds);
        Assert.Equal("下注中 " + left + "s", Shown("StateText"));
        // 10 000 coins read as 1.00, so the starting 2 000 000 read as 200.00.
        Assert.Equal("200.00", Shown("CoinText"));

        RunToPhase(Drawing);
        Assert.All(Open(), Assert.False);
        Assert.StartsWith("开牌中", Shown("StateText"));
        Assert.StartsWith("开牌：", Shown("ResultText"));

        RunToPhase(Settling);
        Assert.All(Open(), Assert.False);
        Assert.StartsWith("结算中", Shown("StateText"));

        RunToPhase(Betting);
        Assert.All(Open(), Assert.True);
        Assert.Equal("第 2 局", Shown("RoundText"));
    }

    [Fact]
    public void A_bet_leaves_the_coins_at_the_click_and_the_settlement_credits_the_payout()
    {
        EnterRoom();
        var start = Gold;
        Control<Button>("Btn_Coin_500").OnClick.Invoke();
        // Choosing a chip marks it as selected and leaves the 100 chip unmarked.
        Assert.True(Control<Button>("Btn_Coin_500").Object.Find("Selected")!.ActiveSelf);
        Assert.False(Control<Button>("Btn_Coin_100").Object.Find("Selected")!.ActiveSelf);

        Control<Button>("Btn_Dragon").OnClick.Invoke();
        Control<Button>("Btn_He").OnClick.Invoke();
        Assert.Equal(start - 1000, Gold); // at once, before any reply

        // One frame carries both requests to the server and their replies back, so from here the
        // server's balance can be compared too.
        _hall.Frame();
        Assert.Equal(start - 1000, _hall.DriverCoins());
        Assert.Equal(start - 1000, Gold);
        Assert.Equal(("下注 0.05", "下注 0.05", "下注 0.00"), (Shown("DragonStake"), Shown("HeStake"), Shown("TigerStake")));
        Assert.Equal(Money(start - 1000), Shown("CoinText"));

        RunToPhase(Settling);
        // The winner differs from run to run, so the shown result decides which payout to expect.
        var result = Shown("ResultText");
        // banker pays 1.95 times, a tie 9 times with the banker stake back, a player win nothing of these
        var payout = result.StartsWith("庄赢") ? 975 : result.StartsWith("和局") ? 4500 + 500 : 0;
        // From 2 000 000 coins, the two stakes of 500 end at 1 999 975 on a banker win, 2 004 000
        // on a tie and 1 999 000 on a player win.
        Assert.Equal(start - 1000 + payout, _hall.DriverCoins());
        Assert.Equal(start - 1000 + payout, Gold);
        // 975 coins read 0.10 (0.0975 rounded), 5000 read 0.50
        Assert.EndsWith("本局下注 0.10    派彩 " + Money(payout), result);
        Assert.Equal(Money(start - 1000 + payout), Shown("CoinText"));

        RunToPhase(Betting);
        // Stakes belong to one round, so the new betting phase starts with the labels back at
        // zero.
        Assert.Equal(("下注 0.00", "下注 0.00", "下注 0.00"), (Shown("DragonStake"), Shown("HeStake"), Shown("TigerStake")));
    }

    [Fact]
    public void Clicks_outside_betting_change_nothing()
    {
        EnterRoom();
        RunToPhase(Drawing);
        var before = Gold;

        // The click event is invoked directly, without pointer input, so this checks the outcome
        // of a click that arrives although the phase has closed the buttons.
        Control<Button>("Btn_Coin_1000").OnClick.Invoke();
        foreach (var area in Areas) Control<Button>(area).OnClick.Invoke();
        _hall.Frame();

        Assert.Equal(before, Gold);
        Assert.Equal(before, _hall.DriverCoins());
        // No request is left waiting for a reply, so the click did not leave a bet pending.
        Assert.Equal(0, _hall.Room()!.Waiting);
        Assert.Equal("下注 0.00", Shown("HeStake"));
        Assert.False(Control<Button>("Btn_Coin_1000").Object.Find("Selected")!.ActiveSelf);
    }

    [Fact]
    public void A_bet_over_the_area_limit_is_refused_its_stake_comes_back_and_the_room_shows_the_server_s_figures()
    {
        EnterRoom();
        var start = Gold;
        Control<Button>("Btn_Coin_100000").OnClick.Invoke();
        var tiger = Control<Button>("Btn_Tiger");
        // Ten bets reach the limit exactly and are accepted; the eleventh would make 1 100 000.
        // The balance could pay for it, so only the limit can refuse it.
        for (var i = 0; i < 11; i++) tiger.OnClick.Invoke(); // the limit is 1 000 000 coins (100.00) an area

        _hall.Frame();

        Assert.Equal(start - 1_000_000, _hall.DriverCoins());
        // The eleventh stake was taken from the record at its click, so this figure holds only if
        // the refusal gave those 100 000 coins back.
        Assert.Equal(start - 1_000_000, Gold);
        Assert.Equal("下注 100.00", Shown("TigerStake"));
        Assert.Equal(Money(start - 1_000_000), Shown("CoinText"));
        // Single also proves that one refusal raises one toast, not several.
        var toast = _hall.World.FindObjectsOfType<MessagePanel>().Single(p => !p.IsDestroyed);
        Assert.Equal("超出本局限红", toast.Txt!.Value);
    }

    /// <summary>Each chip: the money it reads, and the coins one bet with it moves on the server and on the screen.</summary>
    [Theory]
    [InlineData(100, "0.01")]
    [InlineData(500, "0.05")]
    [InlineData(1000, "0.10")]
    [InlineData(5000, "0.50")]
    [InlineData(10000, "1.00")]
    [InlineData(50000, "5.00")]
    [InlineData(100000, "10.00")]
    public void A_chip_reads_in_money_and_its_bet_moves_its_value_in_coins(int value, string reads)
    {
        EnterRoom();
        var start = _hall.DriverCoins();
        var chip = Control<Button>(BaccaraRoomTemplate.ChipName(value));
        Assert.Equal(reads, chip.Object.Find("Value")!.GetComponent<Text>()!.Value);

        chip.OnClick.Invoke();
        Control<Button>("Btn_He").OnClick.Invoke();
        // Two clicks show that stakes on one area add up. Even the largest chip makes only 200 000
        // coins, well inside the area limit and the balance.
        Control<Button>("Btn_He").OnClick.Invoke();
        _hall.Frame();

        Assert.Equal(start - 2 * value, _hall.DriverCoins());
        Assert.Equal(start - 2 * value, Gold);
        Assert.Equal("下注 " + Money(2 * value), Shown("HeStake"));
        Assert.Equal(Money(start - 2 * value), Shown("CoinText"));
    }

    [Fact]
    public void A_bet_refused_for_the_login_token_leads_back_to_the_login_with_the_account()
    {
        // Done before the bet, because the refusal makes the client switch to this scene.
        Game.Login.LoginScene.Register();
        EnterRoom();
        var options = _hall.Servers.Options;
        // A second login to the same account makes the token held by the room's session stale, so
        // the next bet is refused for it.
        Assert.NotNull(_hall.Servers.Accounts.Login(options.DriverUserName, options.DriverPassword)); // signed in elsewhere

        Control<Button>("Btn_Dragon").OnClick.Invoke();
        _hall.RunUntil(() => SceneManager.ActiveScene.Name == Game.Login.LoginScene.SceneName, maxSeconds: 10);
        _hall.Frame();

        var login = _hall.World.FindObjectOfType<Game.Login.Login>()!;
        Assert.Equal(options.DriverUserName, login.user_Input!.Text);
        Assert.Equal(LostLogin.StaleLoginText, login.msg_Text!.Value);
        Assert.True(login.msgPanel!.ActiveInHierarchy);
        // The room's client must not survive the switch to the login scene.
        Assert.Empty(_hall.World.FindObjectsOfType<Game.Baccara.NetManager>());
    }

    [Fact]
    public void The_lobby_s_card_leads_into_the_room_and_the_back_button_out_again()
    {
        HandClockHall.Jump(SceneJumps.BackToLobby);
        // The active scene's name is not enough: the lobby object must also carry its script
        // component before the card is looked up and clicked.
        _hall.RunUntil(() => SceneManager.ActiveScene.Name == UserCenterScene.SceneName
                             && _hall.World.Find("Canvas/UserCenter")?.GetComponent<LuaMonobehaviour>() is not null, maxSeconds: 10);
        _hall.Frame();
        var card = _hall.World.Find("Canvas/UserCenter/Panel/GameList/" + UserCenterTemplate.CardContentPath + "/" + BaccaraGame.TileName)!;
        Assert.True(card.ActiveInHierarchy);
        card.GetComponent<Button>()!.OnClick.Invoke();

        _hall.RunUntil(() => _hall.Room() is { Entered: true, State: >= 0 }, maxSeconds: 30);
        // The reference is taken while the room is open, because a search could not find the
        // client after the way back has destroyed it.
        var client = _hall.World.FindObjectOfType<Game.Baccara.NetManager>()!;
        Assert.NotNull(client.Client);

        Control<Button>("BtnBack").OnClick.Invoke();
        _hall.RunUntil(() => SceneManager.ActiveScene.Name == UserCenterScene.SceneName, maxSeconds: 10);
        Assert.True(client.IsDestroyed);
        // Leaving must also drop the connection object, not just destroy the component that held
        // it.
        Assert.Null(client.Client);
    }
}
