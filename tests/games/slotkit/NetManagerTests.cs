/*
 * Drives the process-wide connection manager over real loopback sockets, once for each of two
 * games. Each test starts with the last connection forgotten and the game's port pointed at a
 * fresh peer; it then connects, sends requests or feeds the manager replies, and checks which
 * handler ran, what was logged and whether the connection survived. Connect results and replies
 * reach handlers on network threads, so they cross to the test thread through blocking
 * collections, volatile fields or a locked list, and the waits poll against a real-time limit.
 * Handlers must be registered before the request whose reply they take.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brisk_IOCP;
using Engine;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>
/// The slot game's network manager against a packet peer on a free port that the manager reaches through
/// the port override. The manager is process-wide, so these tests run apart from all others.
/// </summary>
public abstract class NetManagerTests<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    /// <summary>
    /// The non-ASCII characters make the token comparison also cover how text is encoded on the
    /// wire.
    /// </summary>
    private const string Token = "tok-甲乙";
    /// <summary>
    /// Real time, not game time: it bounds each wait, so a lost message fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly PacketPeer _peer = new();
    /// <summary>
    /// Filled from the peer's Unrouted event and emptied by Next, which blocks until something
    /// arrives.
    /// </summary>
    private readonly BlockingCollection<PeerMessage> _received = new();
    /// <summary>
    /// Locked on itself for each access, because a log line may be written by a network thread
    /// while the test searches the list.
    /// </summary>
    private readonly List<string> _logged = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate instance that was subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    protected NetManagerTests()
    {
        // The order matters: the connection of an earlier test goes first, the queue is attached
        // before the peer starts so that no message is missed, and the override is set after the
        // reset that would wipe it.
        World.Reset();
        SlotRow<TGame>.ForgetConnection();
        _peer.Unrouted += m => _received.Add(m);
        _peer.Start();
        ServerOverrides.Reset();
        ServerOverrides.SetPort(PortName, _peer.Port);
        _sink = (_, text) => { lock (_logged) _logged.Add(text); };
        Log.Subscribe(_sink);
    }

    public void Dispose()
    {
        // Undone so that neither the sink, the connection nor the port override reaches the next
        // test in this process.
        Log.Unsubscribe(_sink);
        SlotRow<TGame>.ForgetConnection();
        _peer.Dispose();
        ServerOverrides.Reset();
    }

    /// <summary>
    /// Waits in real time without stepping the world, so it suits conditions that network threads
    /// fulfil. A condition that already holds returns at once, before the deadline is looked at.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps the hand-driven clock a frame at a time, giving the network threads a moment between frames.</summary>
    private static int StepUntil(Func<bool> condition, string what)
    {
        // The limit is wall-clock time although the world advances by 1/60 s a step; the replies
        // being waited for travel over a real socket.
        var until = DateTime.UtcNow + Patience;
        var frames = 0;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Current.Step(1f / 60);
            frames++;
            Thread.Sleep(1);
        }
        // Zero when the condition held before the first step.
        return frames;
    }

    /// <summary>
    /// Matches a whole log entry, for texts known in full.
    /// </summary>
    private bool Logged(string text)
    {
        lock (_logged)
            return _logged.Contains(text);
    }

    /// <summary>
    /// Matches only the beginning, for entries that end in a variable reason.
    /// </summary>
    private bool LoggedStarting(string start)
    {
        lock (_logged)
            return _logged.Exists(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>Opens the connection and waits for the connect result; returns the new connection.</summary>
    private ClientSocket Connect()
    {
        // The client's connect result and the peer's record of the connection come from different
        // threads, so both are awaited before a test uses either side.
        Assert.Equal(true, SlotRow<TGame>.Open(Patience));
        WaitUntil(() => _peer.Connections.Count > 0, "the peer never saw the connection");
        return Net.Client!;
    }

    /// <summary>
    /// Takes the oldest unread message, so successive calls follow the order of arrival.
    /// </summary>
    private PeerMessage Next()
    {
        Assert.True(_received.TryTake(out var message, Patience), "nothing arrived at the server");
        return message!;
    }

    /// <summary>
    /// Each row holds a label, the call, its command number and its keys in wire order. The numbers
    /// are written out so that a changed constant fails here. The order differs between requests:
    /// the spin's 2, 1500, 7 go out as Level, Score, Line, while the double-up puts Score before
    /// Level and sends its -1 unchanged.
    /// </summary>
    public static TheoryData<string, Action<string>, int, (string Key, int Value)[]> Requests() => new()
    {
        { "enter game", t => Net.EnterGame(t), 10000, [] },
        { "leave game", t => Net.LeaveGame(t), 10001, [] },
        { "spin", t => Net.GetGameData(t, 2, 1500, 7), 10002, [("Level", 2), ("Score", 1500), ("Line", 7)] },
        { "double-up", t => Net.GetGamingData(t, 4000, 3, -1), 10003, [("Score", 4000), ("Level", 3), ("Size", -1)] },
        { "bonus game", t => Net.GetMarioData(t, 1, 4500), 10004, [("Level", 1), ("Score", 4500)] },
        { "game log", t => Net.GetGameLog(t), 10006, [] },
        { "enter room", t => Net.EnterSite(t, 3), 10008, [("Level", 3)] },
        { "leave room", t => Net.ExitSite(t), 10009, [] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_sends_its_command_with_the_token_first_and_then_its_keys_in_order(
        string request, Action<string> send, int cmd, (string Key, int Value)[] keys)
    {
        Connect();
        send(Token);

        var message = Next();
        Assert.Equal(cmd, message.Cmd);
        // Both key comparisons are of sequences, so a changed order fails just as a missing or
        // extra key does.
        Assert.Equal(new[] { "Cmd", "Data" }, message.Message.Properties().Select(p => p.Name));
        var expected = new[] { "Token" }.Concat(keys.Select(k => k.Key));
        Assert.Equal(expected, message.Data.Properties().Select(p => p.Name));
        Assert.Equal(Token, (string?)message.Data["Token"]);
        // The label and key go into the failure text, since a bare comparison of numbers would not
        // tell which row broke.
        foreach (var (key, value) in keys)
            Assert.True(value == (int)message.Data[key]!, request + ": " + key);
    }

    [Fact]
    public void The_connect_result_comes_from_the_connect_thread_and_the_connection_is_kept()
    {
        // Managed thread ids are positive, so -1 can stand for "no result yet".
        var connectThread = -1;
        Net.AddHandler(Net.CMD_OPEN, o =>
        {
            Volatile.Write(ref connectThread, Environment.CurrentManagedThreadId);
            return true;
        });
        // The handler is registered first, as the result may arrive before this call's next
        // statement runs.
        Net.Open();
        WaitUntil(() => Volatile.Read(ref connectThread) != -1, "no connect result");

        Assert.NotEqual(Environment.CurrentManagedThreadId, connectThread);
        Assert.True(Net.Client is { Connected: true });
        // The override redirects the connection but leaves the default port table untouched, and
        // the two games have different defaults.
        Assert.Equal(IsTwin ? 17500 : 15581, ClientConfig.DefaultPorts[PortName]);
    }

    [Fact]
    public void A_refused_connect_reports_false_is_logged_and_leaves_no_connection()
    {
        // Bound but not listening: the port is held and connecting to it is refused.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which is then read back for the override.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Replaces the override to the listening peer that the constructor set.
        ServerOverrides.SetPort(PortName, ((IPEndPoint)holder.LocalEndPoint!).Port);

        // The result is an explicit false within the time limit, not a missing answer.
        Assert.Equal(false, SlotRow<TGame>.Open(Patience));
        Assert.Null(Net.Client);
        Assert.True(LoggedStarting(TGame.Name + " game connection failed: "));
    }

    /// <summary>
    /// Passes one reply from the network thread to the routine. Reply is written last and read with
    /// Volatile, so once the routine sees it, HandlerThread is visible too.
    /// </summary>
    private sealed class Waiter
    {
        public JObject? Reply;
        public int HandlerThread;
        public bool ReadOnMainThread;
        public SlotGameData? Game;
    }

    /// <summary>
    /// Registers before sending, because a reply that finds no handler is only logged and the
    /// routine would then wait forever.
    /// </summary>
    private static IEnumerator Spin(Waiter waiter)
    {
        Net.AddHandler(SlotUserCmd.GetGameData, o =>
        {
            waiter.HandlerThread = Environment.CurrentManagedThreadId;
            Volatile.Write(ref waiter.Reply, (JObject)o!);
            // True marks the handler as done and removes it, which the test shows by sending a
            // second request.
            return true;
        });
        Net.GetGameData(Token, 0, 100, 9);
        // Yields a frame at a time, so the world keeps stepping while the reply is on its way.
        while (Volatile.Read(ref waiter.Reply) is null)
            yield return null;
        waiter.ReadOnMainThread = World.Current.IsMainThread;
        // The handler receives the whole message, so the record lies under Data and then GameData.
        waiter.Game = TGame.ReadSpin((JObject)waiter.Reply!["Data"]!["GameData"]!);
    }

    [Fact]
    public void A_routine_waiting_frame_by_frame_gets_the_reply_that_the_one_shot_handler_stored()
    {
        _peer.On(SlotUserCmd.GetGameData, m => m.Reply(new JObject
        {
            ["Status"] = 1,
            ["GameData"] = new JObject
            {
                ["Item"] = new JArray(Enumerable.Range(0, 15)),
                ["Line"] = new JArray(new JObject { ["ID"] = 4, ["Item"] = new JArray(0, 1, 2), ["Multiple"] = 5 }),
                ["Score"] = 2500,
                ["Full"] = 1,
                ["Mario"] = 3,
            },
        }));
        Connect();
        var waiter = new Waiter();
        var routine = World.Current.StartRoutine(Spin(waiter));

        StepUntil(() => !routine.IsRunning, "the spin routine never ended");

        Assert.True(waiter.ReadOnMainThread);
        // The handler ran on a network thread, while the routine read the stored reply on the main
        // thread.
        Assert.NotEqual(World.Current.MainThreadId, waiter.HandlerThread);
        Assert.Equal(Enumerable.Range(0, 15), waiter.Game!.Item);
        Assert.Equal(2500, waiter.Game.Score);
        Assert.Equal(4, Assert.Single(waiter.Game.WinningLines)!.ID);

        // The handler removed itself: a second reply finds no one waiting.
        Net.GetGameData(Token, 0, 100, 9);
        WaitUntil(() => Logged("没有找到对应的指令响应:10002"), "the second reply was not logged as unexpected");
    }

    [Fact]
    public void A_reply_nobody_waits_for_is_only_logged_and_escapes_are_decoded_before_parsing()
    {
        var seen = new BlockingCollection<JObject>();
        _peer.On(SlotUserCmd.ExitSite, m => m.Reply(new JObject { ["Status"] = 1 }));
        // Sent as raw text so that the escapes, one in lower-case and one in mixed-case hex,
        // travel undecoded; together they spell the two characters expected below.
        _peer.On(SlotUserCmd.EnterGame, m => m.From.SendText("{\"Cmd\":10000,\"Data\":{\"Status\":0,\"Message\":\"\\u8fde\\u63A5\"}}"));
        Connect();
        Net.AddHandler(SlotUserCmd.EnterGame, o => { seen.Add((JObject)o!); return true; });

        // No handler is registered for this reply. The next request uses the same connection, so
        // the unexpected reply must not have harmed it.
        Net.ExitSite(Token);
        WaitUntil(() => Logged("没有找到对应的指令响应:10009"), "the reply to leaving the room was not logged");
        Net.EnterGame(Token);

        Assert.True(seen.TryTake(out var reply, Patience));
        Assert.Equal("连接", (string?)reply!["Data"]!["Message"]);
        Assert.Equal(0, (int)reply["Data"]!["Status"]!);
        Assert.True(Net.Client is { Connected: true });
    }

    /// <summary>
    /// The cases fail at different stages: no JSON, JSON that is not an object, no command, a
    /// command that is not a number, text after the object, and a well-formed message whose handler
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Data\":{\"Status\":1}}")]
    [InlineData("{\"Cmd\":\"spin\",\"Data\":{}}")]
    [InlineData("{\"Cmd\":10002,\"Data\":{}} trailing")]
    [InlineData("{\"Cmd\":10003,\"Data\":{\"Status\":1}}")] // its handler throws
    public void A_bad_message_is_logged_and_dropped_and_the_connection_goes_on(string text)
    {
        var good = new BlockingCollection<JObject>();
        _peer.On(SlotUserCmd.GetGameLog, m =>
        {
            // The bad text goes out before the good reply on one connection, so receiving the good
            // one proves that reading went on past the bad one.
            m.From.SendText(text);
            m.Reply(new JObject { ["Status"] = 1 });
        });
        Connect();
        Net.AddHandler(SlotUserCmd.GetGamingData, _ => throw new InvalidOperationException("handler fault"));
        Net.AddHandler(SlotUserCmd.GetGameData, _ => throw new InvalidOperationException("must not be reached"));
        Net.AddHandler(SlotUserCmd.GetGameLog, o => { good.Add((JObject)o!); return true; });

        Net.GetGameLog(Token);

        Assert.True(good.TryTake(out _, Patience), "the good message after the bad one was not delivered");
        Assert.True(LoggedStarting(TGame.Name + " message dropped: "));
        Assert.True(Net.Client is { Connected: true });
    }

    [Fact]
    public void A_close_reports_command_2_first_and_then_forgets_the_connection_and_every_handler()
    {
        var client = Connect();
        var closed = new BlockingCollection<(object? Data, bool ClientStillSet)>();
        var spinAnswered = false;
        // The assignment's value, true, is also the handler's return value.
        Net.AddHandler(SlotUserCmd.GetGameData, _ => spinAnswered = true);
        Net.AddHandler(Net.CMD_COLSE, o =>
        {
            // registered while the close is being reported: dropped with the rest
            Net.AddHandler(SlotUserCmd.EnterGame, _ => true);
            closed.Add((o, Net.Client is not null));
            return true;
        });

        // Closed from the server's side, so the client learns of it through its own receive path.
        _peer.Connections.Single().Close();

        Assert.True(closed.TryTake(out var notice, Patience), "no close notice");
        Assert.Same(client, notice.Data);
        // The notice comes before the forgetting: its handler is given the closing connection and
        // still finds it in Net.Client.
        Assert.True(notice.ClientStillSet);
        // The connection is cleared only after the notice handler has returned, so this has to be
        // awaited.
        WaitUntil(() => Net.Client is null, "the connection was not forgotten");
        // Fed in directly, as no connection is left to deliver them. Both handlers are gone,
        // including the one registered during the notice, so both commands are logged as
        // unanswered.
        Net.HandleCmd(SlotUserCmd.GetGameData, new JObject());
        Net.HandleCmd(SlotUserCmd.EnterGame, new JObject());
        Assert.False(spinAnswered);
        Assert.True(Logged("没有找到对应的指令响应:10002"));
        Assert.True(Logged("没有找到对应的指令响应:10000"));
    }

    [Fact]
    public void A_server_that_closes_at_once_gives_the_connect_result_before_the_close_notice()
    {
        // The peer closes as soon as it accepts, which brings the connect result and the close as
        // near together as possible.
        _peer.Connected += c => c.Socket.Close();
        var notices = new BlockingCollection<int>();
        // A successful connect is noted as 1, a failed one as -1 and the close as 2, so the
        // expected pair is 1 then 2.
        Net.AddHandler(Net.CMD_OPEN, o => { notices.Add((bool)o! ? 1 : -1); return true; });
        Net.AddHandler(Net.CMD_COLSE, _ => { notices.Add(2); return true; });

        Net.Open();

        Assert.True(notices.TryTake(out var first, Patience));
        Assert.True(notices.TryTake(out var second, Patience));
        Assert.Equal((1, 2), (first, second));
        WaitUntil(() => Net.Client is null, "the closed connection was kept");
    }

    [Fact]
    public void The_close_of_a_replaced_connection_leaves_the_new_one_and_its_handlers_alone()
    {
        var first = Connect();
        // Stop leaves the old connection in Net.Client, so the second Connect has to replace it.
        Net.Stop();
        var second = Connect();
        Assert.NotSame(first, second);
        var closeNotices = 0;
        var spins = 0;
        Net.AddHandler(Net.CMD_COLSE, _ => { Interlocked.Increment(ref closeNotices); return true; });
        Net.AddHandler(SlotUserCmd.GetGameData, _ => { Interlocked.Increment(ref spins); return false; });

        // Called by hand to imitate a close that is reported only after its connection has been
        // replaced.
        first.HandleClose("late close of the stopped connection");

        Assert.Equal(0, closeNotices);
        Assert.Same(second, Net.Client);
        // The handler still answers, so the late close did not clear the handler table.
        Net.HandleCmd(SlotUserCmd.GetGameData, new JObject());
        Assert.Equal(1, spins);
    }

    [Fact]
    public void Stop_closes_the_socket_but_keeps_the_connection_and_the_waiting_handlers()
    {
        Net.Stop(); // no connection: nothing happens
        var client = Connect();
        var spins = 0;
        Net.AddHandler(SlotUserCmd.GetGameData, _ => { spins++; return true; });

        Net.Stop();

        // A close by the server clears Net.Client; a stop does not, so callers must check
        // Connected and not just for null.
        Assert.Same(client, Net.Client);
        Assert.False(client.Connected);
        Net.GetGameData(Token, 0, 100, 9); // on the closed socket: stays queued, nothing fails
        // HandleCmd runs the handler on the calling thread, so the count can be read straight
        // afterwards.
        Net.HandleCmd(SlotUserCmd.GetGameData, new JObject());
        Assert.Equal(1, spins);
    }

    [Fact]
    public void Without_a_connection_every_request_sends_nothing_and_fails_nothing()
    {
        Assert.Null(Net.Client);
        // Column 1 of each row is the send call; an exception from any of them would fail the
        // test.
        foreach (var row in Requests())
            ((Action<string>)row[1])(Token);

        Connect();
        Net.GetGameLog(Token);
        // The first message to arrive is the one sent after connecting, so the earlier requests
        // were not kept and sent late.
        Assert.Equal(SlotUserCmd.GetGameLog, Next().Cmd);
        Assert.Empty(_received);
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the process-wide
/// manager needs.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatNetManagerTests : NetManagerTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselNetManagerTests : NetManagerTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
