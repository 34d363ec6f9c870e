using Assets.Code.SelvatHandsel;
using Assets.Scritp.Game_SelvatHandsel;
using Engine;
using Hall.Server.Transport;
using SlotKit;
using Tests.Games.Common;
using Tests.Games.SlotKit;
using static Tests.Games.Common.HostileServer;

namespace Tests.Games.Selvat.Handsel;

/// <summary>
/// The jackpot twin's reel table at its stand-in server (<see cref="SlotTableHost{TGame}"/>) as a hostile-server
/// test drives it: a spin reply answers a spin the table starts (and the spin is run to its end), a log reply
/// answers a press of the history button, and a pool push is pushed.
/// </summary>
internal sealed class TwinHostileTable : SlotTableHost<SelvatHandselGame>, IHostileTable
{
    /// <summary>
    /// The first two commands are taken from the kit that both slot games use; the pool push is
    /// from the twin's own command table.
    /// </summary>
    private const int Spin = SlotUserCmd.GetGameData, GameLog = SlotUserCmd.GetGameLog, PoolPush = UserCmd.AlterMosaiGold;
    private const long Balance = 1_000_000;

    private readonly SlotHistoryEffectLayout<SelvatHandselGame> _log;
    private readonly List<PeerMessage> _logRequests = new();

    public TwinHostileTable()
    {
        // The log screen must exist and know its table before the scene controller gets it,
        // because a press of the history button goes through the controller to this screen.
        _log = SlotLogScreen<SelvatHandselGame>.Build(Main.Object).Screen;
        _log.Init(Table);
        Main.historyEffectLayout = _log;
        // The request is only noted down and not answered here: Send picks it up and replies with
        // the record's text.
        Peer.On(GameLog, m => { lock (_logRequests) _logRequests.Add(m); });
    }

    protected override int StartPool => 1_000_000;

    private SelvatHandsel_GameLayout Twin => (SelvatHandsel_GameLayout)Table;

    /// <summary>
    /// Writes a JSON array by hand, for example List(99, -5) as "[99,-5]".
    /// </summary>
    private static string List(params int[] items) => "[" + string.Join(",", items) + "]";

    /// <summary>
    /// A regular result of fifteen equal symbols. Records that aim at another field use it, so that
    /// the symbols are not the reason for their being refused.
    /// </summary>
    private static readonly string Items = List(Enumerable.Repeat(2, 15).ToArray());

    /// <summary>A spin reply's data around a "GameData" text.</summary>
    private static HostileRecord SpinOf(string gameData, bool logged = false) => new(Spin, "{\"Status\":1,\"GameData\":" + gameData + "}", logged);

    /// <summary>
    /// Malformed has the wrong JSON shapes, OutOfRange the right shapes with numbers no game would
    /// send, Huge very long arrays or a burst, and NonFinite numbers that the target type can't
    /// hold. In the last kind 3000000000 is above the int limit of 2147483647, 1e39 is beyond a
    /// float and 1e400 beyond a double. A record mostly spoils a single field and leaves the rest
    /// regular, so that a failure points to the reader of that field. An unknown kind throws, so a
    /// misspelt one can't pass as an empty list.
    /// </summary>
    public IReadOnlyList<HostileRecord> Records(string kind) => kind switch
    {
        Malformed =>
        [
            new(Spin, "not json", Whole: true, Logged: true),
            new(Spin, "{\"Status\":1,\"GameData\":\"win\"}"),
            new(Spin, "{\"Status\":[1],\"GameData\":{}}", Logged: true),
            SpinOf("{\"Item\":\"abc\"}", logged: true),
            SpinOf("{\"Item\":[1,2,3]}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":{\"ID\":1}}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":\"x\",\"Item\":[5]}]}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[null,{\"ID\":1,\"Item\":null}],\"Score\":\"12\"}"),
            new(PoolPush, "{\"MosaicGold\":\"lots\"}"),
            new(PoolPush, "{\"MosaicGold\":[1]}"),
            new(PoolPush, "[1,2]"),
            new(GameLog, "{\"Status\":1,\"GameData\":{}}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[1,\"a\"]}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"Score\":\"x\",\"ItemData\":[],\"LineData\":[]}]}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"ItemData\":{},\"LineData\":[]}]}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"ItemData\":[1],\"LineData\":[{\"ID\":1,\"Item\":[{}]}]}]}", Logged: true),
        ],
        OutOfRange =>
        [
            SpinOf("{\"Item\":" + List(99, -5, 2147483647, -2147483648, 10, 11, 12, 0, 0, 0, 0, 0, 0, 0, 0) + "}"),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":99,\"Item\":[5,6,7]}],\"Score\":1000}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":-1,\"Item\":[5]}],\"Score\":1000}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":3,\"Item\":[15,-1,2147483647]}],\"Score\":1000}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Score\":-100000,\"Full\":-7,\"Mario\":-5}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Score\":2147483647,\"Full\":99}"),
            SpinOf("{\"Item\":" + Items + ",\"Score\":5000,\"Full\":0,\"Mario\":-2147483648}", logged: true),
            new(PoolPush, "{\"MosaicGold\":-5}"),
            new(PoolPush, "{\"MosaicGold\":2147483647}"),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"Score\":-9223372036854775808,\"Full\":99,\"Level\":-9,\"UserLine\":9223372036854775807,\"UserSocre\":9223372036854775807,\"BeforeCoins\":9223372036854775807,\"ItemData\":[99,-1],\"LineData\":[{\"ID\":99,\"Item\":[99,-1]}]}]}"),
        ],
        // each under the transport's 1 MiB: a longer message ends the connection before any reader sees it
        Huge =>
        [
            SpinOf("{\"Item\":" + Many("1", 200_000) + "}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":" + Many("{\"ID\":1,\"Item\":[5,6,7]}", 20_000) + ",\"Score\":100}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":1,\"Item\":" + Many("5", 200_000) + "}],\"Score\":100}", logged: true),
            new(PoolPush, "{\"MosaicGold\":1200000}", Burst: 1000),
            new(GameLog, "{\"Status\":1,\"GameData\":" + Many("{\"ItemData\":[],\"LineData\":[]}", 30_000) + "}"),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"ItemData\":" + Many("3", 100_000) + ",\"LineData\":" + Many("{\"ID\":2,\"Item\":[1,2]}", 20_000) + "}]}"),
        ],
        NonFinite =>
        [
            SpinOf("{\"Item\":" + Items + ",\"Score\":NaN}", logged: true),
            SpinOf("{\"Item\":[1e400,2,2,2,2,2,2,2,2,2,2,2,2,2,2]}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Full\":-Infinity}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Mario\":99999999999999999999}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Score\":3000000000}", logged: true),
            SpinOf("{\"Item\":" + Items + ",\"Line\":[{\"ID\":1e39,\"Item\":[5]}]}", logged: true),
            new(PoolPush, "{\"MosaicGold\":NaN}", Logged: true),
            new(PoolPush, "{\"MosaicGold\":1e400}", Logged: true),
            new(PoolPush, "{\"MosaicGold\":3000000000}", Logged: true),
            new(PoolPush, "{\"MosaicGold\":1e39}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"Score\":Infinity,\"ItemData\":[],\"LineData\":[]}]}", Logged: true),
            new(GameLog, "{\"Status\":1,\"GameData\":[{\"ItemData\":[3000000000],\"LineData\":[]}]}", Logged: true),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Works through one record from start to end. The call returns only after the spin, the log
    /// request or the push is over, so records can be sent one after another on the same table.
    /// </summary>
    public void Send(HostileRecord record)
    {
        // Counted in UTF-8 bytes and not in characters, with 64 bytes kept free for what is sent
        // around the text. A record that is too long fails here with a clear message, and not as a
        // lost connection.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(record.Text) < Brisk_IOCP.ClientSocket.BufferSize - 64, "a record beyond the transport's buffer");
        switch (record.Cmd)
        {
            case Spin:
                // The balance is set anew for each spin, because the record before may have
                // changed it and a table that can't pay its stake would send no request to answer.
                User.Gold = Balance;
                Table.OnClick_Start();
                AnswerText(NextSpin(), record.Text);
                EndOfSpin("the spin of " + record);
                break;
            case GameLog:
                int asked;
                // The count is taken before the press, so the wait below ends with the request of
                // this press. With 3 requests noted so far it waits for the fourth and then takes
                // the last of the list.
                lock (_logRequests) asked = _logRequests.Count;
                Table.historyOnClickTime = DateTime.MinValue; // the button takes one press a second, of the wall clock
                Table.BtnHistoryOnClick();
                // The request crosses the real connection, so this wait goes by the wall clock and
                // not by stepped frames.
                FishPeerLinkWait(() => { lock (_logRequests) return _logRequests.Count > asked; }, "no log request");
                PeerMessage request;
                lock (_logRequests) request = _logRequests[^1];
                AnswerText(request, record.Text);
                // the reply (or, for one the connection dropped, the time-out) ends the request's wait
                RunUntil(() => !NetManager.Kit.HasHandler(GameLog), 20, "the log request never ended");
                Run(0.05);
                // Leaves the log screen, so that the next record starts from the reel table again.
                _log.BtnBackOnClick();
                break;
            default:
                // A push answers no request, so it is simply sent, Burst times over. The 0.2 s of
                // frames after it let the table take it in.
                PushText(record.Text, record.Burst);
                Run(0.2);
                break;
        }
    }

    /// <summary>The spin has ended: the table idle, and the pool moved to the result's pool after a full-screen win.</summary>
    private void EndOfSpin(string what)
    {
        // All three must hold together: the step back at 0, no reel cell moving and no win panel
        // left. One alone could be true for a moment while the spin is still being shown.
        RunUntil(() => Table.GameStep == 0 && Cells.All(c => !c.IsMove()) && Canvas.GetComponentInChildren<SlotWinScorePanel<SelvatHandselGame>>() is null, 60, what);
        // The pool starts to move only after this delay. Asking for its end at once could find it
        // not moving because it has not yet begun; the extra 0.05 s carries the clock past the
        // start.
        Run(SelvatHandsel_GameLayout.PoolRefreshDelay + 0.05);
        RunUntil(() => !Twin.isAlterMosaicGold, 5, what + ": the pool");
    }

    private static void FishPeerLinkWait(Func<bool> condition, string what) => Tests.Games.Common.Table.FishPeerLink.WaitReal(condition, what);

    /// <summary>
    /// Compares the beginning of a line only, since the details after it differ from record to
    /// record. The lock is there because lines can be added while the count runs.
    /// </summary>
    private int Lines(string start)
    {
        lock (Logged) return Logged.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>
    /// A running total since the table was built. To learn whether one record was reported, a test
    /// compares the value before and after sending it.
    /// </summary>
    public int DropLines =>
        Lines("SelvatHandsel message dropped") + Lines("SelvatHandsel spin reply unreadable") + Lines("SelvatHandsel: unreadable pool amount") +
        Lines("SelvatHandsel log reply unreadable");

    /// <summary>
    /// Asks for a table that could take the next spin at once: connected, idle, its start button
    /// usable, and the pool push still handled. A handler that was lost after a bad push would
    /// otherwise stay unnoticed, as nothing else on the screen depends on it.
    /// </summary>
    public void AssertRunning()
    {
        Assert.False(Table.IsDestroyed);
        Assert.True(Table.Object.ActiveInHierarchy);
        Assert.True(NetManager.Kit.IsConnected);
        Assert.Equal(0, Table.GameStep);
        Assert.All(Cells, c => Assert.False(c.IsMove()));
        Assert.True(Table.BtnStart!.Interactable);
        Assert.True(NetManager.Kit.HasHandler(PoolPush));
        // An exception inside a routine doesn't reach the test by itself; it shows as a log line,
        // so the lines are searched for it.
        lock (Logged) Assert.DoesNotContain(Logged, l => l.Contains("routine", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
    }

    public void AssertBounded()
    {
        // the toasts of the refused spins go at the next touch, as every toast does
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), true);
        // A frame runs between press and release, as both within one frame would leave no touch to
        // be seen.
        World.Step(Frame);
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), false);
        Run(1);
        // Inactive panels are searched too, so that one merely hidden still counts as left over.
        Assert.DoesNotContain(Canvas.GetComponentsInChildren<MessagePanel>(true), p => !p.IsDestroyed);
        Assert.DoesNotContain(Table.BonusItems!.Children, c => !c.IsDestroyed);
        // A reply with 30000 log entries must not build a page for each of them; the screen's own
        // limit is the upper bound.
        Assert.InRange(_log.PageCount, 0, SlotHistoryEffectLayout<SelvatHandselGame>.MaxPages);
    }

    /// <summary>
    /// The counterpart to the hostile records: a table that merely survives could still be stuck,
    /// so a regular pool push and a winning spin have to show their exact results.
    /// </summary>
    public void AssertGoodRecordPlays()
    {
        User.Gold = Balance;
        // The pool gets a known start, because earlier pushes may have left any amount. The push
        // then raises it by 500000, and after 1.2 s the display must have reached the end: 1500000
        // coins shown as 150.00, which is 10000 coins to the unit.
        Twin.nowHandselScore = 1_000_000;
        Push(PoolPush, new Newtonsoft.Json.Linq.JObject { ["MosaicGold"] = 1_500_000 });
        Run(1.2);
        Assert.Equal("150.00", Twin.CaijinText!.Value);

        // Read before the spin begins, so that the sum at the end rests on the stake in force at
        // the press.
        var stake = Ctx.Max_Score * 9;
        Table.OnClick_Start();
        Answer(NextSpin(), Result(Symbols(2), score: 100_000, lines: (4, [5, 6, 7])));
        // The win panel has to be seen once before the end is awaited. EndOfSpin asks for no panel
        // and would not notice one that never came up.
        RunUntil(() => Canvas.GetComponentInChildren<SlotWinScorePanel<SelvatHandselGame>>() is not null, 10, "no win count");
        EndOfSpin("the good spin");
        // The stake goes off once and the win comes on once: 1000000 less the stake plus 100000.
        Assert.Equal(Balance - stake + 100_000, User.Gold);
        Assert.Equal("100000", Shown("TxtGetScore"));
    }
}
