/*
 * Tests the connection object of six games over real sockets, with a PacketPeer playing the
 * server. The connections are static, so the constructor and Dispose reset all of them along with
 * the port overrides. A test calls Prepare to point the game's port at the peer, adds handlers for
 * commands or for the open and close notices, and then calls Open. Socket work goes on beside the
 * test thread, so results are collected in thread-safe queues or counters and waited for with a
 * time limit. Requests run as world routines and move on only when the test steps the world.
 */
using System.Collections.Concurrent;
using Engine;
using Engine.Platform;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Common;

/// <summary>
/// The connection rules every game shares, against a packet peer on a free port, one row a game's
/// connection as its network manager sets it up: the connect result comes before anything of the
/// connection, a connect that a stop overtook raises nothing, and a close ends every waiting request at
/// once while the close notice still reaches its handler.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class GameConnectionTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait, not a delay: a wait ends as soon as its condition holds, so only
    /// a failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens its port in Start, so its Port is read in Prepare, after the constructor has run.
    /// </summary>
    private readonly PacketPeer _peer = new();
    private readonly World _world;

    public GameConnectionTests()
    {
        _world = World.Reset();
        Platform.UseFakes();
        ServerOverrides.Reset();
        _peer.Start();
        // Handlers and connections left by an earlier test would otherwise answer in this one.
        foreach (var (_, kit) in Games.Values) kit.Reset();
    }

    public void Dispose()
    {
        foreach (var (_, kit) in Games.Values)
        {
            // Cleared by hand before the reset, because a hook left here would hold up connects in
            // later tests.
            kit.SocketConnected = null;
            kit.Reset();
        }
        _peer.Dispose();
        ServerOverrides.Reset();
    }

    /// <summary>
    /// Port is the name under which ServerOverrides knows the game, and Kit is the one connection
    /// its network manager uses.
    /// </summary>
    private static readonly Dictionary<string, (string Port, GameConnection Kit)> Games = new()
    {
        ["fenla"] = ("fenla", Assets.Code.Fenla.NetManager.Kit),
        ["selvat"] = ("selvat", Assets.Code.Selvat.NetManager.Kit),
        ["selvathandsel"] = ("selvathandsel", Assets.Code.SelvatHandsel.NetManager.Kit),
        ["dorvo"] = ("dorvo", Assets.Code.Dorvo.NetManager.Kit),
        ["pasik"] = ("pasik", Assets.Code.Pasik.NetManager.Kit),
        ["poker"] = ("poker", Assets.Code.Poker.Poker_NetManager.Kit),
    };

    public static TheoryData<string> Names() => new(Games.Keys);

    public static TheoryData<string, string> UnreadableNumbers()
    {
        var rows = new TheoryData<string, string>();
        // Two words that are not JSON numbers, one number above the largest double (about
        // 1.8e308), and an integer far too long for 64 bits.
        string[] numbers = ["NaN", "-Infinity", "1e400", "123456789012345678901234567890"];
        var i = 0;
        // The counter runs on across games: fenla gets the first two numbers, selvat the last two,
        // and so on. Six games make twelve rows, so each number comes up three times.
        foreach (var name in Games.Keys)
        {
            // every game, and every kind of number, at least once
            rows.Add(name, numbers[i++ % numbers.Length]);
            rows.Add(name, numbers[i++ % numbers.Length]);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(UnreadableNumbers))]
    public void A_message_holding_a_number_no_reader_can_hold_is_logged_and_dropped_and_the_next_one_is_handled(string name, string number)
    {
        var kit = Games[name].Kit;
        using var log = new LogCapture(thisThreadOnly: true);
        var seen = new List<string>();
        // Returns false to stay registered, so an empty list after the first message means the
        // handler was not called, and the second message still finds it.
        kit.Add(30003, m => { seen.Add(((JObject)m!)["Data"]!.ToString(Newtonsoft.Json.Formatting.None)); return false; });

        // Fed straight into Receive, so no socket is needed. The bad number sits in the second
        // element to check that the log line gives its exact path, Data.Fishs[1].X.
        kit.Receive(null, System.Text.Encoding.UTF8.GetBytes("{\"Cmd\":30003,\"Data\":{\"Fishs\":[{\"X\":1},{\"X\":" + number + "}]}}"));
        Assert.Empty(seen);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Data.Fishs[1].X", StringComparison.Ordinal));

        // 1e38 is large but still fits a single-precision float, so it must get through, where
        // 1e400 did not.
        kit.Receive(null, System.Text.Encoding.UTF8.GetBytes("{\"Cmd\":30003,\"Data\":{\"X\":1e38}}"));
        Assert.Equal(["{\"X\":1E+38}"], seen);
    }

    /// <summary>
    /// Has to run before Open, since it is what directs the game's connect to the peer's port.
    /// </summary>
    private GameConnection Prepare(string name)
    {
        var (port, kit) = Games[name];
        ServerOverrides.SetPort(port, _peer.Port);
        return kit;
    }

    /// <summary>
    /// Polls the condition and fails with the given text once Patience has run out.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, Patience), what);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_server_that_closes_at_once_gives_the_connect_result_before_the_close_notice(string name)
    {
        var kit = Prepare(name);
        // The peer hangs up as soon as it accepts, so that the close comes as near as possible to
        // the connect result.
        _peer.Connected += c => c.Socket.Close();
        // A first-in, first-out queue: the order of taking is the order in which the handlers ran,
        // whichever thread they ran on.
        var notices = new BlockingCollection<string>();
        kit.Add(GameConnection.CMD_OPEN, o => { notices.Add("open " + o); return true; });
        kit.Add(GameConnection.CMD_CLOSE, _ => { notices.Add("close"); return true; });

        kit.Open();

        Assert.True(notices.TryTake(out var first, Patience));
        Assert.True(notices.TryTake(out var second, Patience));
        Assert.Equal(("open True", "close"), (first, second));
        WaitUntil(() => !kit.IsConnected, "the closed connection was kept connected");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_connect_that_a_stop_overtook_closes_what_it_connected_and_raises_nothing(string name)
    {
        var kit = Prepare(name);
        using var connected = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // Holds the connect at the point where the socket is up but the result has not been
        // raised, so that Stop surely falls in between.
        kit.SocketConnected = () =>
        {
            connected.Set();
            goOn.Wait(Patience);
        };
        var opens = 0;
        kit.Add(GameConnection.CMD_OPEN, _ => { Interlocked.Increment(ref opens); return true; });

        kit.Open();
        Assert.True(connected.Wait(Patience), "the connect never got through");
        kit.Stop();
        // Only now may the connect go on; it has to notice by itself that it was stopped.
        goOn.Set();

        // Waiting for the peer to lose the connection shows that the overtaken connect has run its
        // course, so the count of opens is read after it and not too early.
        WaitUntil(() => _peer.HeldConnections == 0, "the overtaken connection was kept open");
        Assert.Equal(0, Volatile.Read(ref opens));
        Assert.Null(kit.Client);
        // The open handler is a one-shot, so its still being there confirms that it never ran and
        // that Stop leaves handlers alone.
        Assert.True(kit.HasHandler(GameConnection.CMD_OPEN));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_close_ends_every_waiting_request_at_once_and_its_notice_still_reaches_its_handler(string name)
    {
        var kit = Prepare(name);
        var opened = new BlockingCollection<object?>();
        kit.Add(GameConnection.CMD_OPEN, o => { opened.Add(o); return true; });
        kit.Open();
        Assert.True(opened.TryTake(out var result, Patience) && result is true, "no connection");
        // The client may know of the connection before the peer has listed it, and Single below
        // needs exactly one.
        WaitUntil(() => _peer.Connections.Count == 1, "the peer never saw the connection");
        var closes = 0;
        // Returns false so that it stays registered: a second notice would raise the count to 2
        // and fail the last check.
        kit.Add(GameConnection.CMD_CLOSE, _ => { Interlocked.Increment(ref closes); return false; });
        var first = new GameRequest(kit, 10002);
        var second = new GameRequest(kit, 10003, 60f);
        _world.StartRoutine(first.Run(() => kit.Send(10002, new JObject())));
        _world.StartRoutine(second.Run(() => kit.Send(10003, new JObject())));
        // Both requests have now waited 2 × 0.5 = 1 second of world time.
        _world.Step(0.5f, 2);

        _peer.Connections.Single().Close();
        WaitUntil(() => Volatile.Read(ref closes) == 1, "no close notice");
        // One short step lets the routines notice the close; ending at once means that no more
        // than this is needed.
        _world.Step(0.02f);

        Assert.Equal((ReplyWaitResult.Closed, ReplyWaitResult.Closed), (first.Result, second.Result));
        // 1 second plus the step of 0.02 gives about 1.02, so the limit of 1.1 leaves no room for
        // waiting on a timeout such as the second request's 60 seconds.
        Assert.True(first.Waited < 1.1);
        Assert.Equal(0, _world.RunningRoutineCount);
        Assert.Equal(1, Volatile.Read(ref closes));
    }

    public static TheoryData<string, string, bool> Refusals()
    {
        var rows = new TheoryData<string, string, bool>();
        // Each game gets the stale-login text, and poker also gets a refusal with another text:
        // seven rows. The status is 2 in all of them, so the message alone decides.
        foreach (var name in Games.Keys) rows.Add(name, LostLogin.StaleLoginText, true);
        rows.Add("poker", "房间已满", false);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_reply_that_refuses_the_login_token_loses_the_login_and_any_other_refusal_does_not(string name, string message, bool lost)
    {
        var kit = Prepare(name);
        _peer.On(10000, m => m.Reply(new JObject { ["Status"] = 2, ["Message"] = message }));
        // The user data is global, so it is put back in the finally block whatever the outcome.
        var saved = Context.USER_DATA;
        Context.USER_DATA = new UserData { Name = "test01", Token = "old" };
        LostLogin.ResetForTests();
        try
        {
            var enter = new GameEnter(kit, 10000, 5f, 5f);
            var run = _world.StartRoutine(enter.Run(() => kit.Send(10000, new JObject { ["Token"] = "old" })));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // World time moves only by Step, while the reply comes over a real socket. The loop
            // does both, and the stopwatch ends it if no reply arrives.
            while (run.IsRunning && watch.Elapsed < Patience)
            {
                _world.Step(0.02f);
                Thread.Sleep(1);
            }

            Assert.Equal((GameEnterResult.Replied, message), (enter.Result, enter.Enter.Message));
            // A lost login leaves a return record with the user's name and the server's text; for
            // any other refusal there must be none.
            Assert.Equal(lost ? new LostLogin.Return("test01", message) : null, LostLogin.TakeReturn());
        }
        finally
        {
            LostLogin.ResetForTests();
            Context.USER_DATA = saved;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_sent_while_the_connection_is_down_ends_closed_at_once_when_it_asks_so(bool closedWithoutConnection)
    {
        var kit = Prepare("poker");
        var opened = new BlockingCollection<object?>();
        kit.Add(GameConnection.CMD_OPEN, o => { opened.Add(o); return true; });
        kit.Open();
        Assert.True(opened.TryTake(out var result, Patience) && result is true, "no connection");
        WaitUntil(() => _peer.Connections.Count == 1, "the peer never saw the connection");
        _peer.Connections.Single().Close(); // the transport's close of the current connection
        // The close arrives on its own time. A request sent before it is seen would test a live
        // connection instead.
        WaitUntil(() => kit.IsDown, "the close was not seen");

        var request = new GameRequest(kit, 10002, 10f) { ClosedWithoutConnection = closedWithoutConnection };
        _world.StartRoutine(request.Run(() => kit.Send(10002, new JObject())));
        // Three steps make 0.06 seconds, far below the limit of 10, so a request still waiting
        // here has not simply timed out.
        _world.Step(0.02f, 3);

        Assert.Equal(closedWithoutConnection ? ReplyWaitResult.Closed : ReplyWaitResult.Waiting, request.Result);
        // a connection being made is not down: what is sent then may still be answered
        kit.SocketConnected = () => Thread.Sleep(200);
        // The hook keeps the new connect busy for 200 milliseconds, so IsDown is read while the
        // connection is still being made.
        kit.Open();
        Assert.False(kit.IsDown);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Bytes_that_are_no_UTF8_become_replacement_characters_and_the_message_still_arrives(string name)
    {
        var kit = Prepare(name);
        object? got = null;
        kit.Add(10006, d => { got = d; return true; });
        // The question mark only marks the place of one byte, which is then overwritten.
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"Cmd\":10006,\"Data\":{\"Text\":\"a?b\"}}");
        // 0xFF occurs nowhere in valid UTF-8, so the decoder puts a single U+FFFD in its place and
        // the JSON around it stays readable.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;

        kit.Receive(null, bytes);

        Assert.Equal("a\uFFFDb", (string?)(got as JObject)?["Data"]?["Text"]);
    }
}
