/*
 * Runs the static network manager over real sockets against a peer in the same process.
 * Connecting, receiving and closing go on outside the test's control, and their results wait in a
 * queue until PumpMainThread runs them on the calling thread. So the tests first wait for a queue
 * count, check that nothing has been raised yet, and then pump. Opens and Closes record the raised
 * results. Many cases turn on the attempt number, which tells a current connection from one
 * overtaken by a later Open or by Stop.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>The client against a packet peer on a free loopback port.</summary>
public class Orbak_NetManagerLoopbackTests : OrbakNetTest
{
    /// <summary>
    /// The theory passes just the name and looks the call up here. The fixed arguments must match
    /// the JSON in WireCases; the bet of 5,000,000,000 is beyond the int range and shows that
    /// amounts travel as long.
    /// </summary>
    private static readonly Dictionary<string, Action> Senders = new()
    {
        ["EnterGame"] = Orbak_NetManager.EnterGame,
        ["LeaveGame"] = Orbak_NetManager.LeaveGame,
        ["JoinRoom"] = () => Orbak_NetManager.JoinRoom(3),
        ["LeaveRoom"] = Orbak_NetManager.LeaveRoom,
        ["JoinDesk"] = Orbak_NetManager.JoinDesk,
        ["LeaveDesk"] = Orbak_NetManager.LeaveDesk,
        ["GetDeskUserData"] = Orbak_NetManager.GetDeskUserData,
        ["Bet"] = () => Orbak_NetManager.Bet(new long[] { 0, 0, 0, 0, 5_000_000_000, 0, 0, 0, 0, 0, 0, 0 }),
        ["BetCancel"] = Orbak_NetManager.BetCancel,
        ["BetRepeat"] = Orbak_NetManager.BetRepeat,
        ["GetRoadRecords"] = Orbak_NetManager.GetRoadRecords,
        ["GetRoundState"] = Orbak_NetManager.GetRoundState,
        ["ChipSet"] = () => Orbak_NetManager.ChipSet(200),
    };

    /// <summary>
    /// The third column holds the request's own fields only; token and client time are checked
    /// separately. Each name needs an entry in Senders.
    /// </summary>
    public static TheoryData<string, int, string> WireCases => new()
    {
        { "EnterGame", 10000, "{}" },
        { "LeaveGame", 10001, "{}" },
        { "JoinRoom", 10005, "{\"Level\":3}" },
        { "LeaveRoom", 10006, "{}" },
        { "JoinDesk", 10007, "{}" },
        { "LeaveDesk", 10008, "{}" },
        { "GetDeskUserData", 10013, "{}" },
        { "Bet", 20001, "{\"grids\":[0,0,0,0,5000000000,0,0,0,0,0,0,0]}" },
        { "BetCancel", 20002, "{}" },
        { "BetRepeat", 20003, "{}" },
        { "GetRoadRecords", 20004, "{}" },
        { "GetRoundState", 20005, "{}" },
        { "ChipSet", 20006, "{\"chip\":200}" },
    };

    [Theory]
    [MemberData(nameof(WireCases))]
    public void Each_request_goes_out_with_its_command_its_fields_the_token_and_the_client_time(string sender, int cmd, string fields)
    {
        var peer = Peer();
        Connect(peer);
        // Lower bound for the client time. The upper bound is read after the message has arrived,
        // so the stamp must lie between the two.
        var before = Orbak_NetManager.NowMs();
        Senders[sender]();
        var message = NextReceived();

        Assert.Equal(new[] { "Cmd", "Data" }, message.Message.Properties().Select(p => p.Name));
        Assert.Equal(cmd, message.Cmd);
        var own = JObject.Parse(fields);
        // Order counts as well as presence: JoinRoom must send Level, Token, clientTime.
        var expectedNames = own.Properties().Select(p => p.Name).Concat(new[] { "Token", "clientTime" });
        Assert.Equal(expectedNames, message.Data.Properties().Select(p => p.Name));
        foreach (var field in own.Properties()) Assert.Equal(field.Value, message.Data[field.Name]);
        Assert.Equal(UserToken, (string?)message.Data["Token"]);
        Assert.InRange((long)message.Data["clientTime"]!, before, Orbak_NetManager.NowMs());
    }

    [Fact]
    public void Replies_and_broadcasts_reach_their_handlers_on_the_pumping_thread()
    {
        var peer = Peer();
        peer.On(10000, m => m.Reply(new JObject { ["Status"] = 1, ["Message"] = "ok" }));
        var connection = Connect(peer);
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<string>();
        Orbak_NetManager.Add(10000, d =>
        {
            calls.Add("enter " + d["Status"] + " on main " + (Environment.CurrentManagedThreadId == mainThread));
            return true;
        });
        Orbak_NetManager.Listen(30001, d => calls.Add("sync " + d["roundNo"] + " on main " + (Environment.CurrentManagedThreadId == mainThread)));

        Orbak_NetManager.EnterGame();
        // Waits without pumping, which proves that the reply has arrived while its handler has not
        // yet run.
        WaitFor(() => Orbak_NetManager.QueuedActions == 1);
        Assert.Empty(calls);
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(new[] { "enter 1 on main True" }, calls);

        Assert.True(peer.Send(connection, 30001, new JObject { ["roundNo"] = 12L, ["state"] = 0, ["remainMs"] = 15000L }));
        PumpUntil(() => calls.Count == 2);
        Assert.Equal("sync 12 on main True", calls[1]);

        // The one-shot handler is gone: a second reply is reported as unhandled.
        Orbak_NetManager.EnterGame();
        // The first handler returned true and so was removed, which leaves this reply without a
        // taker.
        PumpUntil(() => LoggedAt(LogLevel.Warning).Contains("[Orbak] 未处理的指令:10000"));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_failed_connect_is_logged_and_reported_false_on_the_pump()
    {
        PointAtDeadPort();
        Orbak_NetManager.Open();
        // A failure is queued like any other result, so Opens stays empty until the pump.
        WaitFor(() => Orbak_NetManager.QueuedActions == 1);
        Assert.Empty(Opens);
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(new[] { false }, Opens);
        Assert.False(Orbak_NetManager.IsConnected);
        Assert.StartsWith("[Orbak] 连接失败:", Assert.Single(LoggedAt(LogLevel.Warning)));
        Orbak_NetManager.EnterGame(); // dropped without a connection
        Assert.Empty(LoggedAt(LogLevel.Error));
    }

    [Fact]
    public void A_failure_that_a_later_connected_attempt_overtook_raises_nothing()
    {
        PointAtDeadPort();
        Orbak_NetManager.Open();
        // The failure is left in the queue on purpose: it must still be waiting when the second
        // attempt succeeds.
        WaitFor(() => Orbak_NetManager.QueuedActions == 1);

        var peer = Peer();
        Orbak_NetManager.Open();
        // Two entries wait now, the old failure and the new success. One pump runs both, and only
        // the success may be raised.
        WaitFor(() => Orbak_NetManager.IsConnected && Orbak_NetManager.QueuedActions == 2);
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(new[] { true }, Opens);

        Orbak_NetManager.EnterGame();
        Assert.Equal(10000, NextReceived().Cmd);
        Assert.Single(peer.Connections);
    }

    [Fact]
    public void Overlapping_opens_leave_one_connection_and_one_open_result()
    {
        var peer = Peer();
        Orbak_NetManager.Open();
        Orbak_NetManager.Open();
        Orbak_NetManager.Open();
        PumpUntil(() => Opens.Count == 1);
        // More than one attempt may reach the peer, so the test waits until the surplus
        // connections are closed.
        WaitFor(() => peer.HeldConnections == 1);
        // Twenty rounds of 5 ms, about 100 ms in all, give a late attempt the chance to report a
        // second result.
        for (var i = 0; i < 20; i++)
        {
            Orbak_NetManager.PumpMainThread();
            Thread.Sleep(5);
        }
        WaitFor(() => peer.HeldConnections == 1);

        Assert.Equal(new[] { true }, Opens);
        Orbak_NetManager.GetRoundState();
        var message = NextReceived();
        Assert.Equal(20005, message.Cmd);
        // The request must come from the connection that survived, not from one about to be
        // closed.
        Assert.Same(peer.Connections.Single(), message.From);
    }

    [Fact]
    public void An_attempt_overtaken_by_stop_closes_its_connection_and_reports_nothing()
    {
        var peer = Peer();
        // Read before Stop, which makes the number stale. Connecting with it then replays an
        // attempt that was overtaken on its way.
        var attempt = Orbak_NetManager.Attempt;
        Orbak_NetManager.Stop();
        Orbak_NetManager.Connect(attempt);

        Assert.False(Orbak_NetManager.IsConnected);
        Assert.Equal(0, Orbak_NetManager.QueuedActions);
        WaitFor(() => peer.HeldConnections == 0);

        // The same again with a connect that fails: a stale failure must not be reported as false
        // either.
        PointAtDeadPort();
        attempt = Orbak_NetManager.Attempt;
        Orbak_NetManager.Stop();
        Orbak_NetManager.Connect(attempt);
        Orbak_NetManager.PumpMainThread();
        Assert.Empty(Opens);
    }

    [Fact]
    public void A_connection_the_server_drops_is_reported_closed_on_the_pump()
    {
        var peer = Peer();
        var connection = Connect(peer);
        connection.Close();
        // The client is already gone at this point, but the close is still only queued, so Closes
        // is 0 until the pump.
        WaitFor(() => !Orbak_NetManager.IsConnected && Orbak_NetManager.QueuedActions == 1);
        Assert.Equal(0, Closes);
        Assert.Null(Orbak_NetManager.Client);
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(1, Closes);
        Orbak_NetManager.BetCancel(); // dropped without a connection
        Orbak_NetManager.PumpMainThread();
        // A send on the lost connection does not raise a second close.
        Assert.Equal(1, Closes);
    }

    [Fact]
    public void A_connection_that_ended_before_it_became_current_is_no_open_connection()
    {
        // Port 0 lets the system pick a free port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        listener.AcceptSocket().Close();
        // A socket polls readable when data or the peer's close has come in, and no data was sent
        // here.
        WaitFor(() => socket.Poll(0, SelectMode.SelectRead)); // the server's close has arrived

        // The attempt number is the current one, so the connection cannot be turned away as
        // overtaken; its being dead has to be noticed.
        Orbak_NetManager.Adopt(socket, Orbak_NetManager.Attempt);
        // Either a failed open or a close may be reported, depending on when the end is noticed.
        // Only an open reported as true is ruled out.
        PumpUntil(() => Opens.Count + Closes > 0);

        Assert.DoesNotContain(true, Opens);
        Assert.Null(Orbak_NetManager.Client);
        Assert.False(Orbak_NetManager.IsConnected);
    }

    [Fact]
    public void Stop_raises_no_close_and_a_late_close_of_that_connection_is_ignored()
    {
        var peer = Peer();
        Connect(peer);
        // Kept so that its close can be raised by hand after Stop, as a transport callback that
        // comes late would do.
        var stopped = Orbak_NetManager.Client!;
        Orbak_NetManager.Stop();
        Assert.False(Orbak_NetManager.IsConnected);
        WaitFor(() => peer.HeldConnections == 0);

        Orbak_NetManager.Client_OnClose(stopped);
        Assert.Equal(0, Orbak_NetManager.QueuedActions);
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(0, Closes);

        // A new connection is served as before.
        Connect(peer);
        Orbak_NetManager.JoinDesk();
        Assert.Equal(10007, NextReceived().Cmd);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_rest_of_the_pump_runs()
    {
        PointAtDeadPort();
        Action<bool> throwing = _ => throw new InvalidOperationException("subscriber broke");
        Orbak_NetManager.OnOpen += throwing;
        try
        {
            var handled = false;
            Orbak_NetManager.Listen(30006, _ => handled = true);
            Orbak_NetManager.Open();
            // The failed open must be queued before the message below. Its subscriber then throws
            // first, and the listener runs only if the same pump carries on.
            WaitFor(() => Orbak_NetManager.QueuedActions == 1);
            Deliver(30006, new JObject { ["msg"] = "idle" });
            Orbak_NetManager.PumpMainThread();

            Assert.True(handled);
            Assert.Contains(LoggedAt(LogLevel.Error), l => l.StartsWith("[Orbak] ", StringComparison.Ordinal) && l.Contains("subscriber broke"));
        }
        finally
        {
            // The event is static, so a subscriber left behind would throw in later tests too.
            Orbak_NetManager.OnOpen -= throwing;
        }
    }
}
