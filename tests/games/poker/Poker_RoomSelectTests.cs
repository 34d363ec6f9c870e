/*
 * Drives Poker_RoomSelect from its start through level entry, hold, return, exit, quit and pause,
 * and reads the outcome from layer texts, toasts, log lines, received requests and the statics
 * Context.USER_DATA and PokerLevelInfo. The constructor prepares the player, the level data and
 * the machine components; Open then adds the screen, and Seat goes on into a room. The order
 * matters, because the screen's start reads those statics and looks for an open connection. The
 * screen's work moves on as frames are stepped, so a click is followed by StepUntil. Dispose ends
 * the machine and resets shared state.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using PokerMachine;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>The poker room screen against a stand-in poker server, with the machine singletons in the scene.</summary>
public sealed class Poker_RoomSelectTests : PokerHallTestHost
{
    private readonly PokerMachineScene _scene;
    private readonly RoundClient _game;
    private readonly Init _init;
    /// <summary>
    /// Null until Open has run, and so are the layers reached through it. Tests set up level data,
    /// packs and answers that the start needs before they call Open.
    /// </summary>
    private Poker_RoomSelect _room = null!;

    public Poker_RoomSelectTests()
    {
        Context.USER_DATA!.NickName = "玩家一号";
        Context.USER_DATA.Gold = 1_234_500;
        // The level tables are static and outlive a test. Zeros mean that a level has no data, so
        // a test fills in only the levels it looks at.
        Array.Clear(PokerLevelInfo.LevelMaxBet);
        Array.Clear(PokerLevelInfo.LevelScoreRate);
        PokerLevelInfo.HoldRemain = 3;
        PokerLevelInfo.HoldInfo = null;
        _scene = new PokerMachineScene();
        var keep = new SceneObject("PokerKeep");
        // The round client and Init sit on an object of their own, not on the room screen, so
        // tests can check that the screen ends them when it goes.
        _game = keep.AddComponent<RoundClient>();
        _init = keep.AddComponent<Init>();
        World.Step(Frame);
    }

    public override void Dispose()
    {
        RoundClient.Settings = null;
        // The machine goes before the scene it lives in, and the base class is disposed last.
        // Resetting the hold values keeps a test's hold entry out of the next test.
        Poker_RoomSelect.DestroyMachineSingletons();
        _scene.Dispose();
        PokerLevelInfo.HoldInfo = null;
        PokerLevelInfo.HoldRemain = 3;
        base.Dispose();
    }

    /// <summary>The room screen after its start, with the connection the tile left open (or none).</summary>
    private void Open(bool connected = true)
    {
        // The connection has to exist before the component starts: with one open the start sends
        // nothing, without one it connects and enters the game by itself.
        if (connected) Connect();
        _room = new SceneObject("PokerRoom").AddComponent<Poker_RoomSelect>();
        // One frame runs the screen's start, which builds both layers; before it Select and InRoom
        // have nothing to return.
        World.Step(Frame);
    }

    private SceneObject Select => _room.selectRoot!;
    private SceneObject InRoom => _room.backBtnRoot!;
    private static string TextOf(SceneObject layer, string path) => layer.Find(path)!.GetComponent<Text>()!.Value;
    private string HoldBar => TextOf(Select, "HoldInfoBar/Bg/Text");
    private bool HoldBarShown => Select.Find("HoldInfoBar")!.ActiveSelf;

    /// <summary>
    /// A complete successful entry reply, without a dealt hand because Gaming is 0. Each call
    /// builds a new object, so a test may change it freely. The four pools have different values so
    /// that mixed-up ones are noticed.
    /// </summary>
    private static JObject Seated(int roomNo = 7) => new()
    {
        ["Status"] = 1,
        ["Coin"] = 880000,
        ["Credit"] = 4500,
        ["ScoreRate"] = 2000,
        ["Pool5K"] = 11,
        ["PoolRoyal"] = 22,
        ["PoolSF"] = 33,
        ["Pool4K"] = 44,
        ["MaxBet"] = 300,
        ["StepList"] = "10,20,50",
        ["RoomNo"] = roomNo,
        ["Gaming"] = 0,
    };

    /// <summary>Enters level <paramref name="level"/> against the given answer and waits until the room layer shows.</summary>
    private void Seat(int level = 1, JObject? answer = null)
    {
        // The answer is set before the click, since the request goes out as the frames are
        // stepped. Passing a reply of one's own replaces the whole default, so fields left out
        // there are really missing.
        Answer(10008, answer ?? Seated());
        _room.OnClick_Level(level);
        StepUntil(() => InRoom.ActiveSelf, 10f);
    }

    [Fact]
    public void The_start_with_an_open_connection_builds_both_layers_and_shows_the_player_and_the_levels()
    {
        // Slot 0 takes the pack with the selection pictures. It is filled before Open because the
        // layers look up their sprites while they are being built.
        Poker_MyResources.BUNDLE[0] = Pack.LoadFromMemory(PokerPacks.Select(), "1_0.p");
        PokerLevelInfo.LevelMaxBet[1] = 500;
        PokerLevelInfo.LevelScoreRate[1] = 1000;
        Open();

        Assert.Equal(Poker_RoomSelect.SelectLayerName, Select.Name);
        // The selection sorts at 50 and the room layer at 40, so the selection lies on top if both
        // are shown.
        Assert.Equal(50, Select.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(40, InRoom.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(new Vector2(1920, 1080), Select.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.True(Select.ActiveSelf);
        Assert.False(InRoom.ActiveSelf);
        Assert.Same(Poker_MyResources.GetSprite("select_bg"), Select.Find("BG")!.GetComponent<Image>()!.Sprite);
        // The comparison above would also hold if both sides were null, so this makes sure that a
        // picture was really found.
        Assert.NotNull(Select.Find("BG")!.GetComponent<Image>()!.Sprite);
        for (var i = 0; i < 4; i++)
        {
            var level = (RectTransform)Select.Find("Level_" + i)!.Transform;
            // The four tiles stand 380 apart and centred on the middle of the screen: x is -570,
            // -190, 190 and 570 for levels 0 to 3.
            Assert.Equal(new Vector2(380 * i - 570, -40), level.AnchoredPosition);
            Assert.Same(Poker_MyResources.GetSprite("level_" + i), level.Object.GetComponent<Image>()!.Sprite);
            Assert.Equal(Poker_RoomSelect.STRIP_COLORS[i], Select.Find("MaxBetStrip_" + i)!.GetComponent<Image>()!.Color);
            // the room's name is a text in the font of every other text, not lettering in the picture
            var name = Select.Find("Level_" + i + "/Name")!.GetComponent<Text>()!;
            Assert.Equal((Poker_RoomSelect.RoomNames[i], Poker_RoomSelect.DefaultFont), (name.Value, name.Font));
        }
        Assert.True(Select.Find("BG")!.GetComponent<Image>()!.RaycastTarget, "touches between the rooms would reach the machine below");
        var gold = (RectTransform)Select.Find("Gold")!.Transform;
        Assert.Equal((new Vector2(1, 1), new Vector2(-222, -12)), (gold.AnchorMin, gold.AnchoredPosition));
        Assert.Equal("玩家一号", TextOf(Select, "Nick"));
        // Coins are shown in units of 10,000 with two decimals: 1,234,500 / 10,000 = 123.45.
        Assert.Equal("123.45", TextOf(Select, "Gold"));
        Assert.Equal("押注上限 500 积分", TextOf(Select, "MaxBetStrip_1/MaxBetText_1"));
        Assert.Equal("今日留机剩余 3 次", TextOf(Select, "HoldRemain"));
        Assert.Equal("退出", TextOf(Select, "Exit/Text"));
        Assert.Equal(["返回选房", "留机"], new[] { TextOf(InRoom, "BackToSelect/Text"), TextOf(InRoom, "HoldRoom/Text") });
        Assert.False(HoldBarShown);
        // With the connection already open the start only draws; no second EnterGame is sent.
        Assert.Empty(Received());
    }

    /// <summary>
    /// The rate text is 10000 divided by the score rate: 1000 gives 10, 3000 gives 3.33 and 400
    /// gives 25. A rate of zero or less gives no rate text and a limit of zero no limit text,
    /// except on level 0, where they give the free-play wording.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "免费体验 · 虚拟1亿", "免费")]
    [InlineData(1, 200, 1000, "押注上限 200 积分", "1币=10积分")]
    [InlineData(2, 1000, 3000, "押注上限 1000 积分", "1币=3.33积分")]
    [InlineData(3, 0, -5, "", "")]
    [InlineData(0, 50, 400, "押注上限 50 积分", "1币=25积分")]
    public void Level_texts_show_the_max_bet_and_the_coin_rate(int level, int maxBet, int rate, string maxBetText, string rateText)
    {
        PokerLevelInfo.LevelMaxBet[level] = maxBet;
        PokerLevelInfo.LevelScoreRate[level] = rate;
        Open();

        Assert.Equal(maxBetText, TextOf(Select, $"MaxBetStrip_{level}/MaxBetText_{level}"));
        Assert.Equal(rateText, TextOf(Select, $"MaxBetStrip_{level}/RateText_{level}"));
        // Picks a level that the row did not fill; its entries are still the zeros from the
        // constructor.
        var other = level == 3 ? 2 : 3; // a level without data shows nothing
        Assert.Equal("", TextOf(Select, $"MaxBetStrip_{other}/MaxBetText_{other}"));
        Assert.Equal("", TextOf(Select, $"MaxBetStrip_{other}/RateText_{other}"));
    }

    /// <summary>
    /// The bar needs a RoomNo; without one it stays hidden. State 2 reads as held (留机中), and a
    /// missing State as waiting (待机中). Seconds are rounded up to minutes, so 61 gives 2 and 300
    /// gives 5, and a missing RemainSec counts as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"Level":1,"State":2,"RemainSec":61}""", null)]
    [InlineData("""{"Level":1,"RoomNo":7,"State":2,"RemainSec":61}""", "留机中 7 号机（剩 2 分，点击坐回）")]
    [InlineData("""{"Level":1,"RoomNo":9,"RemainSec":300}""", "待机中 9 号机（剩 5 分，点击坐回）")]
    [InlineData("""{"RoomNo":3}""", "待机中 3 号机（剩 0 分，点击坐回）")]
    public void The_hold_bar_shows_a_held_or_waiting_machine_with_its_minutes(string hold, string? shown)
    {
        PokerLevelInfo.HoldInfo = JObject.Parse(hold);
        Open();

        Assert.Equal(shown is not null, HoldBarShown);
        if (shown is not null) Assert.Equal(shown, HoldBar);
    }

    [Fact]
    public void Without_a_connection_the_start_connects_and_enters_the_game_itself()
    {
        // The position in LevelMaxBet is the level, so 800 belongs to level 1. The array may be
        // shorter than the four levels on screen.
        Answer(10000, new JObject { ["Status"] = 1, ["LevelMaxBet"] = new JArray(0, 800), ["HoldRemain"] = 1 });
        Open(connected: false);
        StepUntil(() => TextOf(Select, "HoldRemain") == "今日留机剩余 1 次", 10f);

        Assert.True(_room.connecting);
        Assert.Equal("押注上限 800 积分", TextOf(Select, "MaxBetStrip_1/MaxBetText_1"));
        Assert.Equal("玩家一号", TextOf(Select, "Nick"));
        // Exactly one EnterGame goes out, and it carries the signed-in user's token.
        Assert.Equal("tok-poker", (string?)Assert.Single(Received(), m => m.Cmd == 10000).Data["Token"]);
        Assert.Empty(Toasts());
    }

    /// <summary>
    /// The server's Message is shown when there is one; a refusal without text and a missing reply
    /// share the same fallback. "silent" has no case in the switch, so the peer takes the request
    /// and never answers.
    /// </summary>
    [Theory]
    [InlineData("refused", "维护中")]
    [InlineData("refused-silently", "进入游戏失败")]
    [InlineData("silent", "进入游戏失败")]
    [InlineData("no server", "连接游戏服务器失败")]
    public void A_failed_own_entry_shows_its_toast_on_the_selection_layer(string server, string toast)
    {
        switch (server)
        {
            case "refused":
                Answer(10000, new JObject { ["Status"] = 0, ["Message"] = "维护中" });
                break;
            case "refused-silently":
                Answer(10000, new JObject { ["Status"] = 2 });
                break;
            case "no server":
                // Port 0 makes the system pick a free port. Stopping the listener at once leaves a
                // port number where nothing listens, so the connect is refused.
                var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start();
                var port = ((IPEndPoint)listener.LocalEndpoint).Port;
                listener.Stop();
                ServerOverrides.SetPort("poker", port);
                break;
        }
        Open(connected: false);
        StepUntil(() => Toasts().Length > 0, 10f);

        Assert.Equal([toast], Toasts());
        Assert.Same(Select, Select.GetChild(Select.ChildCount - 1).Parent);
        // The toast is the last child of the layer, which puts it after the layer's other content.
        Assert.NotNull(Select.GetChild(Select.ChildCount - 1).GetComponent<MessagePanel>());
    }

    [Fact]
    public void Entering_a_level_loads_and_registers_the_game_pack_and_hands_the_reply_to_the_machine()
    {
        // The game pack for slot 1 carries one card picture and one sound; 07.png is what
        // GetCard(7) has to find once the pack is registered.
        Cached(1, PokerPacks.Game([PokerPacks.Main + "1/image/poker/07.png", PokerPacks.Main + "1/sound/收分.wav"]));
        // An old hold entry is put in place so that the null check further down shows that a
        // successful entry clears it.
        PokerLevelInfo.HoldInfo = JObject.Parse("""{"Level":1,"RoomNo":7}""");
        Open();
        // Gold is given a value far from the reply's 880000, so writing the entry's coins to the
        // user record would be noticed.
        Context.USER_DATA!.Gold = 5;
        Seat(level: 2);

        var request = Assert.Single(Received(), m => m.Cmd == 10008);
        Assert.Equal(2, (int)request.Data["Level"]!);
        Assert.NotNull(Poker_MyResources.BUNDLE[1]);
        Assert.True(Poker_MyResources.isInit);
        Assert.NotNull(Poker_MyResources.GetCard(7));
        Assert.Equal(2, _game.CurLevel);
        Assert.Equal((880000L, 4500L, 2000), (_init.Coin, _init.Credit, _init.Rate));
        // The pools are kept in the order 5K, Royal, SF, 4K, as the numbers from Seated show.
        Assert.Equal([11L, 22L, 33L, 44L], _init.pool.Take(4));
        Assert.Equal(300, _init.MaxBet);
        // StepList arrives as the text "10,20,50" and is split into numbers for the machine.
        Assert.Equal([10, 20, 50], _init.ServerSteps!);
        Assert.Equal("7 号机", TextOf(InRoom, "RoomNo"));
        Assert.Equal((2, 7), (_room.CurLevel, _room.RoomNo));
        Assert.Null(PokerLevelInfo.HoldInfo);
        Assert.False(Select.ActiveSelf);
        Assert.Equal(5, Context.USER_DATA.Gold); // the entry's coins go to the machine only
        Assert.True(LoggedLine(LogLevel.Info, "[Poker] EnterSite ok, level=2, resumed=False, serverGaming=0, GameInst=True, ControlInst=True"));
    }

    /// <summary>
    /// The reply says Gaming 1 in both rows. Without Cards there is no hand to show, so the machine
    /// starts idle with Gaming 0, while the log keeps the server's own value.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_dealt_hand_is_resumed_only_when_the_reply_carries_its_cards(bool withCards, int gaming)
    {
        var reply = Seated();
        reply["Gaming"] = 1;
        reply["Bet"] = 50;
        reply["WinScore"] = 0;
        reply["PayTable"] = new JArray(new JArray(1, 2), new JArray(3), new JArray(4));
        if (withCards) reply["Cards"] = new JArray(1, 2, 3, 4, 5);
        Open();
        Seat(answer: reply);

        Assert.Equal(gaming, _game.Gaming);
        if (withCards) Assert.Equal([1, 2, 3, 4, 5], _game.ResCards);
        // Joining a bool to a string gives "True" or "False", which matches the spelling in the
        // log line.
        Assert.True(LoggedStart(LogLevel.Info, "[Poker] EnterSite ok, level=1, resumed=" + withCards + ", serverGaming=1"));
    }

    /// <summary>
    /// "silent" has no case below and runs into the time limit. The other rows are a connection
    /// lost during the wait, a Data that is text instead of an object, and refusals with and
    /// without a Message.
    /// </summary>
    [Theory]
    [InlineData("silent", "进入房间超时")]
    [InlineData("closed", "与游戏服务端断开连接")]
    [InlineData("no data", "进入房间失败")]
    [InlineData("refused", "房间已满")]
    [InlineData("refused without text", "进入房间失败")]
    public void A_failed_level_entry_keeps_the_selection_and_shows_its_toast(string server, string toast)
    {
        switch (server)
        {
            case "closed":
                // The server closes the connection on receiving the request, so the screen sees a
                // disconnect while it waits for the reply and must not report it as a timeout.
                Peer.On(10008, m => m.From.Close());
                break;
            case "no data":
                AnswerRaw(10008, """{"Cmd":10008,"Data":"busy"}""");
                break;
            case "refused":
                Answer(10008, new JObject { ["Status"] = 0, ["Message"] = "房间已满" });
                break;
            case "refused without text":
                Answer(10008, new JObject { ["Status"] = 0 });
                break;
        }
        Open();
        _room.OnClick_Level(0);
        StepUntil(() => Toasts().Length > 0, 10f);

        Assert.Equal([toast], Toasts());
        Assert.True(Select.ActiveSelf);
        Assert.False(InRoom.ActiveSelf);
        // -1 stands for no level entered, so a failed entry leaves no trace of the level that was
        // clicked.
        Assert.Equal(-1, _room.CurLevel);
    }

    [Fact]
    public void A_missing_game_pack_is_logged_and_the_entry_goes_on()
    {
        Http.Get = _ => null; // 404
        Open();
        Seat();

        // The slot stays empty and the entry still completes, so code that uses the game pack has
        // to cope with a null BUNDLE[1].
        Assert.Null(Poker_MyResources.BUNDLE[1]);
        Assert.True(LoggedStart(LogLevel.Error, "资源加载失败: "));
        Assert.True(InRoom.ActiveSelf);
    }

    [Fact]
    public void A_hold_writes_the_coins_and_the_count_and_goes_back_to_the_selection_with_the_held_machine()
    {
        Open();
        Seat(level: 3);
        // The hold reply carries only the status, the coins and the remaining count. Level, room
        // number and remaining time of the held machine do not come from it.
        Answer(10014, new JObject { ["Status"] = 1, ["Coin"] = 770000, ["HoldRemain"] = 1 });
        _room.OnClick_Hold();
        StepUntil(() => Select.ActiveSelf, 6f);

        Assert.Equal(["tok-poker"], Received().Where(m => m.Cmd == 10014).Select(m => (string?)m.Data["Token"]));
        Assert.Equal(770000, Context.USER_DATA!.Gold);
        Assert.Equal("77.00", TextOf(Select, "Gold"));
        Assert.Equal("今日留机剩余 1 次", TextOf(Select, "HoldRemain"));
        Assert.Equal("留机中 7 号机（剩 60 分，点击坐回）", HoldBar);
        // The screen builds this entry itself: level 3 from the click, room 7 from the entry
        // reply, and a fixed State 2 with 3600 seconds, which the bar shows as 60 minutes.
        Assert.True(JToken.DeepEquals(JObject.Parse("""{"Level":3,"RoomNo":7,"State":2,"RemainSec":3600}"""), PokerLevelInfo.HoldInfo));
        Assert.False(InRoom.ActiveSelf);

        // the bar leads back to the held level
        Peer.Off(10008);
        Answer(10008, Seated());
        Select.Find("HoldInfoBar/Bg")!.GetComponent<Button>()!.OnClick.Invoke();
        StepUntil(() => InRoom.ActiveSelf, 6f);
        // Last is needed because the first 10008 request came from Seat. The level of the second
        // one is taken from the hold entry, not from a click on a tile.
        Assert.Equal(3, (int)Received().Last(m => m.Cmd == 10008).Data["Level"]!);
        Assert.Contains("其他按钮音效", _scene.Played());
    }

    /// <summary>
    /// In a room the machine is left first and the game second; on the selection there is no
    /// machine to leave, so only LeaveGame goes out.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { Poker_UserCmd.ExitSite, Poker_UserCmd.LeaveGame })]
    [InlineData(false, new[] { Poker_UserCmd.LeaveGame })]
    public void Quitting_the_app_takes_leave_of_the_machine_and_the_game_as_the_way_out_does(bool seated, int[] sent)
    {
        Open();
        if (seated) Seat();
        // Counted after seating, so the entry request does not mix with the messages sent on
        // quitting.
        var before = Received().Length;

        World.Quit();
        WaitFor(() => Received().Length >= before + sent.Length, "the leave messages");

        var after = Received().Skip(before).ToArray();
        Assert.Equal(sent, after.Select(m => m.Cmd));
        Assert.All(after, m => Assert.Equal("tok-poker", (string?)m.Data["Token"]));
    }

    [Theory]
    [InlineData("refused", "今日留机次数已用完")]
    [InlineData("silent", "留机失败，请重试")]
    [InlineData("refused without text", "留机失败，请重试")]
    public void A_refused_or_unanswered_hold_keeps_the_player_in_the_room(string server, string toast)
    {
        Open();
        Seat();
        // The refusal carries a Coin of 1 on purpose: the gold comparison below shows that coins
        // in a refused hold are ignored.
        if (server == "refused") Answer(10014, new JObject { ["Status"] = 0, ["Message"] = "今日留机次数已用完", ["Coin"] = 1 });
        if (server == "refused without text") Answer(10014, new JObject { ["Status"] = 0 });
        var gold = Context.USER_DATA!.Gold;
        _room.OnClick_Hold();
        // With no answer set the hold request runs into its own time limit, which has to end
        // within the 6 seconds allowed here.
        StepUntil(() => Toasts().Length > 0, 6f);

        Assert.Equal([toast], Toasts());
        Assert.True(InRoom.ActiveSelf);
        Assert.Same(InRoom, InRoom.GetChild(InRoom.ChildCount - 1).Parent);
        Assert.Equal(gold, Context.USER_DATA.Gold);
        Assert.Null(PokerLevelInfo.HoldInfo);
    }

    [Fact]
    public void A_hold_without_a_machine_number_updates_coins_and_count_but_writes_no_hold_entry()
    {
        Open();
        // Only Status is present, which is enough to be seated; the room label then stays empty.
        Seat(answer: new JObject { ["Status"] = 1 }); // no RoomNo
        Assert.Equal("", TextOf(InRoom, "RoomNo"));
        Answer(10014, new JObject { ["Status"] = 1, ["Coin"] = -40, ["HoldRemain"] = 0 });
        _room.OnClick_Hold();
        StepUntil(() => Select.ActiveSelf, 6f);

        Assert.Equal(0, Context.USER_DATA!.Gold); // the record keeps no negative coins
        Assert.Equal(0, PokerLevelInfo.HoldRemain);
        // The hold itself succeeded, but an entry needs a room number to lead back to, so none is
        // written and the bar stays hidden.
        Assert.Null(PokerLevelInfo.HoldInfo);
        Assert.False(HoldBarShown);
    }

    /// <summary>
    /// Going back cannot fail for the player. Coins are written whenever the reply has them, even
    /// with Status 0, unlike with a refused hold; without a reply the gold stays as it was.
    /// </summary>
    [Theory]
    [InlineData("answered", 660000L)]
    [InlineData("refused with coins", 550000L)]
    [InlineData("silent", 1_234_500L)]
    public void Back_to_selection_always_returns_writes_any_coins_and_shows_the_waiting_machine(string server, long gold)
    {
        Open();
        Seat();
        Context.USER_DATA!.Gold = 1_234_500;
        if (server == "answered") Answer(10009, new JObject { ["Status"] = 1, ["Coin"] = 660000 });
        if (server == "refused with coins") Answer(10009, new JObject { ["Status"] = 0, ["Coin"] = 550000 });
        _room.OnClick_BackToSelect();
        StepUntil(() => Select.ActiveSelf, 6f);

        Assert.Equal(gold, Context.USER_DATA.Gold);
        Assert.Equal(Context.GetCoinToMoneyString(gold), TextOf(Select, "Gold"));
        // The waiting entry is made by the screen whatever the server answered: room 7 from the
        // entry, and 5 minutes as for 300 seconds.
        Assert.Equal("待机中 7 号机（剩 5 分，点击坐回）", HoldBar);
        Assert.False(InRoom.ActiveSelf);
        Assert.Single(Received(), m => m.Cmd == 10009);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exit_sends_the_leave_ends_the_machine_releases_the_packs_and_jumps_to_the_lobby(bool connected)
    {
        // These names are static settings shared with other tests, so they are saved here and put
        // back in the finally block even when an assertion fails.
        var saved = (UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName);
        UseUIConfig.usercenterSceneName = "UserCenter_Vasto2";
        UseUIConfig.usercenterfileName = "UserCenterMain";
        try
        {
            // The request is noted under the lock because the peer's callback and the test use the
            // same list; the reply is what lets the client close its connection.
            Peer.On(10001, m => { lock (Requests) Requests.Add(m); m.Reply(new JObject { ["Status"] = 1 }); });
            Open(connected);
            // Slot 2 is filled so that the check for empty slots has a pack to see released.
            Poker_MyResources.BUNDLE[2] = Pack.LoadFromMemory(PokerPacks.Scene(), "1_2.p");
            var gold = Context.USER_DATA!.Gold;
            _room.OnClick_Exit();

            Assert.Equal("UserCenter_Vasto2|UserCenterMain|nil", Jumps());
            // Checked before any frame is stepped: the instances are already null when the click
            // returns, so whatever runs next cannot pick up the old machine.
            Assert.Null(RoundClient.Instance);
            Assert.Null(Init.Instance);
            Assert.Null(Control.Instance);
            Assert.Null(Guess.Instance);
            Assert.Null(Sound.Instance);
            Assert.False(_scene.Screen.Object.ActiveSelf);
            Assert.All(Poker_MyResources.BUNDLE, Assert.Null);
            Assert.False(Poker_MyResources.ContainsKey("poker/01"));
            // The objects themselves are destroyed with the next frame, so IsDestroyed is checked
            // only after this step.
            World.Step(Frame);
            Assert.True(_game.IsDestroyed && _scene.Screen.IsDestroyed && _scene.Sound.IsDestroyed);
            Assert.Equal(gold, Context.USER_DATA.Gold);
            if (connected)
            {
                // The click does not wait for the server. The lobby jump has already happened, and
                // the connection closes later, when the leave reply arrives.
                StepUntil(() => Poker_NetManager.Client is null, 5f); // the leave reply closes it
                Assert.Single(Received(), m => m.Cmd == 10001);
            }
        }
        finally
        {
            (UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName) = saved;
        }
    }

    [Fact]
    public void The_screen_going_with_its_scene_ends_the_machine()
    {
        Open();
        SceneObject.Destroy(_room.Object);
        // This frame destroys the screen, which in turn ends the machine. The machine's objects go
        // a frame later, hence the second step before the last check.
        World.Step(Frame);

        Assert.Null(RoundClient.Instance);
        Assert.Null(Sound.Instance);
        World.Step(Frame);
        Assert.True(_init.IsDestroyed);
    }

    [Fact]
    public void A_pause_closes_the_connection_and_the_resume_on_the_selection_enters_the_game_again()
    {
        Open();
        // Set after Open, which sent no EnterGame because the connection was open. The single
        // 10000 request counted below can therefore only come from the resume.
        Answer(10000, new JObject { ["Status"] = 1 });
        World.SetPaused(true);
        Assert.Null(Poker_NetManager.Client);
        Assert.True(LoggedLine(LogLevel.Info, "[Poker] pause=True, inRoom=False, inSelect=True"));

        // The changed name serves as a marker: the label can show it only after the screen has
        // redrawn itself following the new entry.
        Context.USER_DATA!.NickName = "改名了";
        World.SetPaused(false);
        StepUntil(() => TextOf(Select, "Nick") == "改名了", 10f);

        Assert.NotNull(Poker_NetManager.Client);
        Assert.Single(Received(), m => m.Cmd == 10000);
        Assert.True(LoggedLine(LogLevel.Info, "[Poker] pause=False, inRoom=False, inSelect=True"));
    }

    [Fact]
    public void A_resume_in_a_room_reconnects_through_the_round_client()
    {
        Open();
        Seat();
        World.SetPaused(true);
        Answer(10000, new JObject { ["Status"] = 1, ["Level"] = 1 });
        World.SetPaused(false);
        // The first 10008 came from Seat, so a count of two means that the reconnect has entered
        // the level again by itself.
        StepUntil(() => Received().Count(m => m.Cmd == 10008) == 2, 10f);

        Assert.True(LoggedStart(LogLevel.Info, "[Poker] CoReconnect begin"));
        Assert.True(InRoom.ActiveSelf);
    }

    [Theory]
    [InlineData("connection still open")]
    [InlineData("room without the machine")]
    public void Some_resumes_do_nothing(string situation)
    {
        Open();
        if (situation == "room without the machine")
        {
            Seat();
            World.SetPaused(true);
            // The machine is taken away while the app is paused, so the resume finds a room
            // without a round client to reconnect through.
            Poker_RoomSelect.DestroyMachineSingletons();
            World.Step(Frame);
        }
        else
        {
            // a resume without a pause before it, with the tile's connection still up
            World.SetPaused(true);
            Connect();
        }
        var before = Received().Length;
        World.SetPaused(false);
        // The 60 frames give routines time on the game clock, and the 1 ms sleeps give the network
        // threads real time, so an unwanted request would have arrived before the count is
        // compared.
        for (var i = 0; i < 60; i++)
        {
            World.Step(Frame);
            Thread.Sleep(1);
        }

        Assert.Equal(before, Received().Length);
        // The open connection is kept in the one case, and in the other the one closed by the
        // pause is not opened again.
        Assert.Equal(situation == "connection still open", Poker_NetManager.Client is not null);
    }
}
