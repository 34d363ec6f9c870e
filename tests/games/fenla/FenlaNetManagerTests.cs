/*
 * Runs the static NetManager over a real local socket against a FenlaPeer and checks connecting,
 * sending, dispatch and closing. A test registers handlers with Add, usually through Record,
 * connects, lets the peer send, and waits until the expected calls are in the queue. Handlers run
 * on a socket thread, which is why their results go into concurrent queues and are polled with
 * WaitForNetwork. A handler's return value decides whether it stays registered: true removes it
 * after the call. Several tests send a last message with its own handler as an end mark, since
 * messages are handled in the order they arrive.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Assets.Code.Fenla;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla;

/// <summary>The Fenla connection against a local peer: connect and close notices, dispatch, bad input.</summary>
public sealed class FenlaNetManagerTests : FenlaTest
{
    private readonly FenlaPeer _server;

    /// <summary>Every call of every handler the test registered: command and data, in call order.</summary>
    private readonly ConcurrentQueue<(int Cmd, object? Data)> _calls = new();

    // made after the base has put the hall's ports back, so that the Fenla port points to it
    public FenlaNetManagerTests() => _server = new FenlaPeer();

    public override void Dispose()
    {
        // Stop comes before the peer goes away: it lets the connection go silently, while a peer
        // closing under a live connection would raise the close notice.
        NetManager.Stop();
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Registers a handler that notes its call and returns oneShot. As Add replaces, a second
    /// Record for the same command takes the place of the first.
    /// </summary>
    private void Record(int cmd, bool oneShot) => NetManager.Add(cmd, data =>
    {
        _calls.Enqueue((cmd, data));
        return oneShot;
    });

    private int CallsOf(int cmd) => _calls.Count(c => c.Cmd == cmd);

    private void Connect()
    {
        // Counted first because a test may connect twice, and the call from the earlier connect
        // must not end the wait.
        var before = CallsOf(NetManager.CMD_OPEN);
        Record(NetManager.CMD_OPEN, oneShot: true);
        NetManager.Open();
        WaitForNetwork(() => CallsOf(NetManager.CMD_OPEN) > before);
        Assert.Equal(true, _calls.Last(c => c.Cmd == NetManager.CMD_OPEN).Data);
        // The peer sees connects and closes on its own schedule. Waiting for exactly one live
        // connection makes sure that a previous one is gone before a test goes on to use
        // _server.Last.
        WaitForNetwork(() => _server.Connections.Count(c => c.Connected) == 1);
    }

    [Fact]
    public void Open_reports_the_connection_and_requests_reach_the_server_on_port_40000s_setting()
    {
        // The default port stays 40000, while the port in use is the one that points to the peer.
        Assert.Equal(40000, ClientConfig.DefaultPorts["fenla"]);
        Assert.Equal(_server.Peer.Port, NetManager.PORT);

        Connect();

        Assert.True(NetManager.IsConnected());
        Assert.NotNull(NetManager.Client);
        NetManager.JoinRoom(2, "token-7");
        WaitForNetwork(() => _server.Received.Count == 1);
        var message = _server.Received.Single();
        Assert.Equal(UserCmd.UserJoinRoom, message.Cmd);
        // The text is compared whole, so the indentation, the line ends and the order of the keys
        // count too.
        Assert.Equal("{\n  \"Cmd\": 10005,\n  \"Data\": {\n    \"Level\": 2,\n    \"Token\": \"token-7\"\n  }\n}", CmdMessage.ToText(message.Message));
    }

    [Fact]
    public void A_refused_connect_reports_false_and_leaves_no_connection()
    {
        // Port 0 lets the system pick a free port. After the listener has stopped, nothing accepts
        // connections there and the connect is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ServerOverrides.SetPort("fenla", closedPort);
        Record(NetManager.CMD_OPEN, oneShot: true);

        NetManager.Open();

        WaitForNetwork(() => CallsOf(NetManager.CMD_OPEN) == 1);
        // The notice for a failed connect uses the same command as the one for success and differs
        // only in its value, so a handler has to look at the data.
        Assert.Equal(false, _calls.Single().Data);
        Assert.Null(NetManager.Client);
        Assert.False(NetManager.IsConnected());
    }

    [Fact]
    public void Received_messages_reach_their_handlers_and_bad_ones_are_logged_and_dropped()
    {
        Connect();
        Record(UserCmd.BroadcastFishHit, oneShot: false);
        // Has to follow Connect, which registers a one-shot handler of its own for this command.
        // This one is to catch the message without a "Cmd".
        Record(NetManager.CMD_OPEN, oneShot: false);
        Record(UserCmd.UserJoinDesk, oneShot: true);
        var connection = _server.Last;
        string[] texts =
        {
            """{"Cmd": 30008, "Data": {"Name": "\u9c7c\u738B"}}""",
            "not json at all",
            """{"Cmd": "many", "Data": {}}""",
            "[1, 2, 3]",
            """{"Cmd": 30008} trailing""",
            """{"Cmd": 31234, "Data": {}}""",
            """{"Data": {"NoCmd": true}}""",
            """{"Cmd": "30008", "Data": {"Seq": 2}}""",
            """{"Cmd": 10007, "Data": {"Status": 1}}""",
        };
        foreach (var text in texts) connection.SendText(text);

        WaitForNetwork(() => CallsOf(UserCmd.UserJoinDesk) == 1);

        var hits = _calls.Where(c => c.Cmd == UserCmd.BroadcastFishHit).Select(c => (JObject)c.Data!).ToList();
        // The first message and the one with the command as text; the message with trailing text
        // would have made it three.
        Assert.Equal(2, hits.Count);
        Assert.Equal("鱼王", hits[0]["Data"]!["Name"]!.Value<string>());
        Assert.Equal(2, hits[1]["Data"]!["Seq"]!.Value<int>());
        // Connect has left a call with the value true under the same command, so the type of the
        // data picks out the message.
        var withoutCmd = (JObject)_calls.Single(c => c.Cmd == NetManager.CMD_OPEN && c.Data is JObject).Data!;
        Assert.True(withoutCmd["Data"]!["NoCmd"]!.Value<bool>());
        Assert.Contains("没有找到对应的指令响应:31234", Logged);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void One_shot_handlers_go_after_their_call_and_broadcast_handlers_stay()
    {
        Connect();
        Record(UserCmd.EnterGame, oneShot: true);
        Record(UserCmd.BroadcastFishCreate, oneShot: false);
        var connection = _server.Last;
        // The second round shows the difference: the one-shot handler is gone and its message is
        // logged as having no handler, while the broadcast handler is called again.
        for (var i = 0; i < 2; i++)
        {
            connection.Send(UserCmd.EnterGame, new JObject { ["Status"] = 1 });
            connection.Send(UserCmd.BroadcastFishCreate);
        }
        connection.Send(UserCmd.UserJoinRoom);
        Record(UserCmd.UserJoinRoom, oneShot: true);

        WaitForNetwork(() => CallsOf(UserCmd.UserJoinRoom) == 1);

        Assert.Equal(1, CallsOf(UserCmd.EnterGame));
        Assert.Equal(2, CallsOf(UserCmd.BroadcastFishCreate));
        Assert.Contains("没有找到对应的指令响应:10000", Logged);
        Assert.False(NetManager.CmdMap.ContainsKey(UserCmd.EnterGame));
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastFishCreate));
    }

    [Fact]
    public void A_replaced_handler_is_never_called_and_a_failing_handler_stays()
    {
        var calls = new ConcurrentQueue<string>();
        NetManager.Add(UserCmd.BroadcastSeatData, _ => { calls.Enqueue("old"); return true; });
        // Throws before it can return anything, so the failed call must count as "keep": the
        // second message reaches it too. The exception must not end the connection either.
        NetManager.Add(UserCmd.BroadcastSeatData, _ => { calls.Enqueue("new"); throw new InvalidOperationException("broken handler"); });
        Connect();
        var connection = _server.Last;
        connection.Send(UserCmd.BroadcastSeatData);
        connection.Send(UserCmd.BroadcastSeatData);
        connection.Send(UserCmd.UserJoinRoom);
        Record(UserCmd.UserJoinRoom, oneShot: true);

        WaitForNetwork(() => CallsOf(UserCmd.UserJoinRoom) == 1);

        Assert.Equal(new[] { "new", "new" }, calls);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_server_close_raises_notice_2_first_then_empties_the_map_and_a_new_open_starts_clean()
    {
        Connect();
        var seenAtClose = new ConcurrentQueue<bool>();
        NetManager.Add(NetManager.CMD_CLOSE, data =>
        {
            // noted before the call itself, which the test waits for
            seenAtClose.Enqueue(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastFishData));
            _calls.Enqueue((NetManager.CMD_CLOSE, data));
            return false;
        });
        Record(UserCmd.BroadcastFishData, oneShot: false);
        // Kept now, because NetManager.Client is null once the close has been handled, and the
        // notice has to carry this very object.
        var client = NetManager.Client;

        _server.Last.Close();

        WaitForNetwork(() => CallsOf(NetManager.CMD_CLOSE) == 1);
        Assert.Same(client, _calls.Single(c => c.Cmd == NetManager.CMD_CLOSE).Data);
        Assert.True(seenAtClose.Single()); // the broadcast handler was still there when notice 2 ran
        // The map is emptied only after the close handler has returned, on the socket thread, so
        // it may still hold entries when the call has been noted. Even handlers that asked to stay
        // are removed.
        WaitForNetwork(() => NetManager.CmdMap.Count == 0);
        Assert.Null(NetManager.Client);
        Assert.False(NetManager.IsConnected());

        Connect();
        // The map was emptied, so the close handler is gone as well; the count remains that of the
        // first connection.
        Assert.Equal(1, CallsOf(NetManager.CMD_CLOSE));
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void Open_and_stop_let_the_old_connection_go_without_notice_2()
    {
        // Registered before both connects, so any close notice during the switch or the stop would
        // be counted.
        Record(NetManager.CMD_CLOSE, oneShot: false);
        Record(UserCmd.BroadcastFishData, oneShot: false);
        Connect();
        var first = NetManager.Client!;
        var firstPeer = _server.Last;

        Connect();
        var second = NetManager.Client!;
        Assert.NotSame(first, second);
        // The peer learns of the close on its own thread; either sign of it will do.
        WaitForNetwork(() => !firstPeer.Connected || _server.Disconnections.Contains(firstPeer));
        Assert.False(first.Connected);

        // the close event of the connection that was let go neither closes the new one nor reports it
        NetManager.Client_OnClose(first);
        Assert.Same(second, NetManager.Client);
        Assert.True(NetManager.IsConnected());

        NetManager.Stop();
        Assert.Null(NetManager.Client);
        Assert.False(NetManager.IsConnected());
        // After Stop no connection is current, so this event has to be ignored too.
        NetManager.Client_OnClose(second);
        Assert.Equal(0, CallsOf(NetManager.CMD_CLOSE));
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastFishData)); // Stop keeps the handlers
    }

    [Fact]
    public void A_shot_sent_without_a_connection_is_lost_and_the_next_connection_carries_only_later_requests()
    {
        // Sent with code 1 and the later shot with code 2, which tells them apart at the server.
        // Had the first been queued, it would arrive ahead of the second.
        NetManager.Shoot("tk", 30f, 1000, 1, 0, -1);
        Connect();
        NetManager.Shoot("tk", 30f, 1000, 2, 0, 55);

        WaitForNetwork(() => _server.Received.Count == 1);
        var shot = _server.Received.Single();
        Assert.Equal(UserCmd.UserShoot, shot.Cmd);
        Assert.Equal(2, shot.Data["Code"]!.Value<int>());
        Assert.Equal(55, shot.Data["LockFishCode"]!.Value<int>());
    }

    [Fact]
    public void A_received_handler_call_happens_off_the_main_thread()
    {
        Connect();
        var threads = new ConcurrentQueue<int>();
        NetManager.Add(UserCmd.BroadcastBulletData, _ => { threads.Enqueue(Environment.CurrentManagedThreadId); return true; });
        _server.Last.Send(UserCmd.BroadcastBulletData);
        WaitForNetwork(() => threads.Count == 1);
        // Handlers therefore share data with the main thread and must hand it over in a way that
        // suits two threads.
        Assert.NotEqual(World.MainThreadId, threads.Single());
        Assert.IsType<ClientSocket>(NetManager.Client);
    }

    [Fact]
    public void An_enter_answered_by_the_server_ends_the_wait_on_the_main_thread_and_fills_the_room_tables()
    {
        // the server answers only once the routine has made its first check, so the reply is seen
        // arriving between frames
        using var started = new ManualResetEventSlim();
        _server.Peer.On(UserCmd.EnterGame, m =>
        {
            // The limit of 10 s keeps the peer from waiting forever when the test fails before it
            // sets the event.
            started.Wait(TimeSpan.FromSeconds(10));
            m.Reply(new JObject
            {
                ["Status"] = 1,
                ["Message"] = "",
                ["Token"] = m.Data["Token"],
                ["LevelCoinRate"] = new JArray(100, 1000, 10000, 100000),
                ["FastShootMs"] = 250,
                ["SlowShootMs"] = 700,
            });
        });
        Connect();
        var wait = new ReplyWait(UserCmd.EnterGame, ReplyWait.TileEnterTimeOut);
        // Starting the routine runs it up to its first pause, which sends the request and makes
        // the first check; only then is the reply let through.
        World.StartRoutine(wait.Run(() => NetManager.EnterGame("token-9")));
        started.Set();

        WaitForNetwork(() => wait.Reply is not null);
        // A stored reply alone doesn't finish the wait. The routine has to see it in a frame, so
        // Result changes with the World.Step below.
        Assert.Equal(ReplyWaitResult.Waiting, wait.Result); // the socket thread only stored it
        World.Step(Frame);

        Assert.True(wait.Succeeded);
        Assert.Equal("token-9", FenlaReply.DataOf(wait.Reply)!["Token"]!.Value<string>());
        Fenla_LevelInfo.FromEnterGame(FenlaReply.DataOf(wait.Reply));
        Assert.Equal("1币=100分", Fenla_LevelInfo.RateText(0));
        // Fast mode is on at the start, so the 250 ms apply and not the 700.
        Assert.Equal(0.25f, Context_Fenla.SHOOT_TIME, 6);
    }
}
