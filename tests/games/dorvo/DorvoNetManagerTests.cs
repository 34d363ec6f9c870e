/*
 * Tests the static NetManager over real loopback sockets, with a PacketPeer as the server. The
 * constructor resets the static state and points the "dorvo" address at the peer; Dispose undoes
 * it, and xUnit runs both around each test. Callbacks arrive on other threads, so they put what
 * they get into blocking queues, and the tests take from those with a time limit. OpenConnected is
 * the usual start: it registers the notice handlers, opens, and returns both ends of the
 * connection. Handlers live in NetManager.CmdMap by command number, and a handler's return value
 * decides whether it is removed after the call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Assets.Code.Dorvo;
using Brisk_IOCP;
using Engine;
using Engine.Platform;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Dorvo;

/// <summary>
/// The Dorvo game connection against a packet peer on a free port that stands in for the game server:
/// what each sender puts on the wire, how received messages reach their handlers, the connect and close
/// notices and the closing order of the connection.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class DorvoNetManagerTests : IDisposable
{
    /// <summary>
    /// The longest a test waits for something from another thread. A passing test goes on as soon
    /// as the event comes, so the length only matters on failure.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Shared by the peer and by the bare server socket of one test. The fixture owns it and stops
    /// it in Dispose, after the peer is gone.
    /// </summary>
    private readonly HeartManager _peerHeart = new(60000, 1000, 0, true) { TickInterval = 50 };
    private readonly PacketPeer _peer;
    /// <summary>
    /// Holds just the requests without a route: a command given to _peer.On is answered there and
    /// does not arrive here.
    /// </summary>
    private readonly BlockingCollection<PeerMessage> _received = new();
    private readonly BlockingCollection<PeerConnection> _accepted = new();
    private readonly BlockingCollection<PeerConnection> _dropped = new();
    private readonly BlockingCollection<object> _opened = new();
    private readonly BlockingCollection<object> _closed = new();
    private readonly LogCapture _log = new();

    public DorvoNetManagerTests()
    {
        // NetManager, ServerOverrides and the platform are static, so leftovers of an earlier test
        // are cleared before anything connects.
        World.Reset();
        Platform.UseFakes();
        NetManager.Stop();
        NetManager.Clear();
        _peer = new PacketPeer(heartManager: _peerHeart);
        // The events are hooked up before Start, so that not even the first connection can be
        // missed.
        _peer.Connected += c => _accepted.Add(c);
        _peer.Disconnected += c => _dropped.Add(c);
        _peer.Unrouted += m => _received.Add(m);
        _peer.Start();
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        // The port is free to vary from run to run, so it can only be read after the peer has
        // started.
        ServerOverrides.SetPort("dorvo", _peer.Port);
    }

    public void Dispose()
    {
        // The client side closes first and its handlers go next, so that shutting down the peer
        // finds no handler of this test. The log capture goes last and still receives what the
        // closing writes.
        NetManager.Stop();
        NetManager.Clear();
        ServerOverrides.Reset();
        _peer.Dispose();
        _peerHeart.StopHeart();
        _log.Dispose();
    }

    /// <summary>
    /// Removes the oldest item, so a later check that the queue is empty speaks only of what came
    /// after. A timeout fails the test with the given text.
    /// </summary>
    private static T Take<T>(BlockingCollection<T> from, string what)
    {
        Assert.True(from.TryTake(out var item, Patience), what);
        return item!;
    }

    private static void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, Patience), what);

    /// <summary>Registers the notice handlers, opens and waits for the connect notice and the peer's side.</summary>
    private (ClientSocket Client, PeerConnection Server) OpenConnected()
    {
        // The handlers are in place before Open, because the connect finishes on another thread
        // and its notice could otherwise come too early. They return false to stay registered,
        // which lets a second Open in the same test report to the same queues.
        NetManager.Add(NetManager.CMD_OPEN, d => { _opened.Add(d); return false; });
        NetManager.Add(NetManager.CMD_CLOSE, d => { _closed.Add(d); return false; });
        NetManager.Open();
        Assert.Equal(true, Take(_opened, "connect notice"));
        // The client's notice and the server's accept come from different threads in no fixed
        // order, so both are waited for.
        var server = Take(_accepted, "the server saw no connection");
        var client = NetManager.Client;
        Assert.NotNull(client);
        Assert.True(NetManager.IsConnected());
        return (client!, server);
    }

    /// <summary>
    /// The names select a call in Send. The shots cover a fraction, a whole angle that must go out
    /// as 90.0, and 33.3, which a single cannot hold exactly and must not appear with extra digits.
    /// The amounts of 3 and 5 billion are beyond a 32-bit integer.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "EnterGame", """{"Cmd":10000,"Data":{"Token":"令牌-1"}}""" },
        { "LeaveGame", """{"Cmd":10001,"Data":{"Token":"令牌-1"}}""" },
        { "JoinRoom", """{"Cmd":10005,"Data":{"Level":2,"Token":"令牌-1"}}""" },
        { "LeaveRoom", """{"Cmd":10006,"Data":{"Token":"令牌-1"}}""" },
        { "JoinDesk", """{"Cmd":10007,"Data":{"Token":"令牌-1"}}""" },
        { "LeaveDesk", """{"Cmd":10008,"Data":{"Token":"令牌-1"}}""" },
        { "Shoot", """{"Cmd":10010,"Data":{"Token":"令牌-1","Angle":212.5,"Code":17,"Score":30000,"ID":2}}""" },
        { "ShootWhole", """{"Cmd":10010,"Data":{"Token":"令牌-1","Angle":90.0,"Code":1,"Score":10000,"ID":0}}""" },
        { "ShootTenths", """{"Cmd":10010,"Data":{"Token":"令牌-1","Angle":33.3,"Code":2,"Score":10000,"ID":1}}""" },
        { "UserFishHit", """{"Cmd":10011,"Data":{"Token":"令牌-1","Code":17,"FishCode":[305]}}""" },
        { "UserFishHitNone", """{"Cmd":10011,"Data":{"Token":"令牌-1","Code":17,"FishCode":""}}""" },
        { "UserStorageCoins", """{"Cmd":1900,"Data":{"Token":"令牌-1","CoinCount":5000000000}}""" },
        { "UserWithdrawalsCoins", """{"Cmd":1901,"Data":{"Token":"令牌-1","CoinCount":120000}}""" },
        { "UserTransformValue", """{"Cmd":1902,"Data":{"Token":"令牌-1","SourceType":1,"TargetType":2,"Value":3000000000}}""" },
    };

    private static void Send(string sender)
    {
        const string token = "令牌-1";
        switch (sender)
        {
            case "EnterGame": NetManager.EnterGame(token); break;
            case "LeaveGame": NetManager.LeaveGame(token); break;
            case "JoinRoom": NetManager.JoinRoom(2, token); break;
            case "LeaveRoom": NetManager.LeaveRoom(token); break;
            case "JoinDesk": NetManager.JoinDesk(token); break;
            case "LeaveDesk": NetManager.LeaveDesk(token); break;
            // The arguments are angle, score, code and ID, while the message has code before
            // score, so swapped values would show up.
            case "Shoot": NetManager.Shoot(token, 212.5f, 30000, 17, 2); break;
            case "ShootWhole": NetManager.Shoot(token, 90f, 10000, 1, 0); break;
            case "ShootTenths": NetManager.Shoot(token, 33.3f, 10000, 2, 1); break;
            case "UserFishHit": NetManager.UserFishHit(token, 17, new JArray(305)); break;
            // No fish list goes out as an empty string for FishCode, not as null or an empty
            // array.
            case "UserFishHitNone": NetManager.UserFishHit(token, 17, null); break;
            case "UserStorageCoins": NetManager.UserStorageCoins(5000000000L, token); break;
            case "UserWithdrawalsCoins": NetManager.UserWithdrawalsCoins(120000L, token); break;
            case "UserTransformValue": NetManager.UserTransformValue(1, 2, 3000000000L, token); break;
            // Makes a row without a matching call fail instead of passing with nothing sent.
            default: throw new ArgumentException(sender);
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_goes_out_with_its_number_and_its_data_members_in_order(string sender, string expected)
    {
        OpenConnected();
        Send(sender);

        var message = Take(_received, "no request arrived").Message;
        // Same members, same order, same JSON types and values.
        var want = CmdMessage.ParseText(expected);
        // The text comparison holds the member order, which JToken.DeepEquals ignores within
        // objects.
        Assert.Equal(CmdMessage.ToText(want), CmdMessage.ToText(message));
        Assert.True(JToken.DeepEquals(want, message));
        // Pairs the plain values in document order. Zip stops at the shorter side, so this relies
        // on the equality above for equal counts.
        foreach (var (wanted, got) in want.Descendants().OfType<JValue>().Zip(message.Descendants().OfType<JValue>()))
            Assert.Equal(wanted.Type, got.Type);
    }

    [Fact]
    public void A_request_is_indented_JSON_sent_acknowledged_and_checksummed()
    {
        // A bare listening socket shows the payload exactly as it came.
        var raw = new BlockingCollection<string>();
        // Port 0 lets the system choose one. The override is then pointed at this server, and the
        // fixture's peer stays idle.
        var server = new ServerSocket("127.0.0.1", 0, 60000, 1000, 0) { ClientHeartManager = _peerHeart };
        server.OnReceiveData += (_, payload) => raw.Add(System.Text.Encoding.UTF8.GetString(payload));
        server.Start();
        try
        {
            ServerOverrides.SetPort("dorvo", server.Port);
            NetManager.Add(NetManager.CMD_OPEN, d => { _opened.Add(d); return false; });
            NetManager.Open();
            Assert.Equal(true, Take(_opened, "connect notice"));
            var client = NetManager.Client!;

            NetManager.JoinRoom(2, "令牌");

            // Fixes the layout byte for byte: line feeds without carriage returns, two spaces of
            // indent, and Chinese text sent as it is and not escaped.
            Assert.Equal("{\n  \"Cmd\": 10005,\n  \"Data\": {\n    \"Level\": 2,\n    \"Token\": \"令牌\"\n  }\n}",
                Take(raw, "no join-room request arrived"));
            // The acknowledgement comes back after the payload was received, so the list of
            // packets still awaiting one needs time to empty.
            WaitUntil(() => client.DataManager.LostPacket.Count == 0, "the request was not acknowledged");
        }
        finally
        {
            NetManager.Stop();
            server.Stop();
        }
    }

    [Fact]
    public void Without_a_connection_every_sender_drops_its_request_silently()
    {
        Assert.Null(NetManager.Client);
        Assert.False(NetManager.IsConnected());
        // Uses the request table again, so a sender added there is covered here too.
        foreach (var sender in Requests.Select(r => (string)r[0]))
            Send(sender);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);

        // Nothing was held back either: the first request of a new connection is the first that arrives.
        OpenConnected();
        NetManager.LeaveDesk("x");
        Assert.Equal(UserCmd.UserLeaveDesk, Take(_received, "no request").Cmd);
        // LeaveDesk was the first to arrive, and nothing stands behind it, so no earlier request
        // was queued for the new connection.
        Assert.Empty(_received);
    }

    [Fact]
    public void Reply_handlers_run_once_and_broadcast_handlers_stay()
    {
        var replies = new BlockingCollection<JObject>();
        var broadcasts = new BlockingCollection<JObject>();
        _peer.On(UserCmd.UserJoinDesk, m => m.Reply(new JObject { ["Status"] = 1, ["DeskID"] = 4, ["OrderID"] = 2, ["SceneID"] = 1 }));
        var (_, server) = OpenConnected();
        // Returning true marks the handler as done after one call; the broadcast handler below
        // returns false and stays.
        NetManager.Add(UserCmd.UserJoinDesk, d => { replies.Add((JObject)d); return true; });
        NetManager.Add(UserCmd.BroadcastFishHit, d => { broadcasts.Add((JObject)d); return false; });

        NetManager.JoinDesk("t");
        var reply = Take(replies, "no join-desk reply");
        // The handler receives the whole message, with Cmd beside Data, and not just the data.
        Assert.Equal(UserCmd.UserJoinDesk, (int)reply["Cmd"]!);
        Assert.Equal(2, (int)reply["Data"]!["OrderID"]!);
        // The handler fills the queue before it returns, and it is only removed afterwards, so the
        // removal has to be waited for.
        WaitUntil(() => !NetManager.CmdMap.ContainsKey(UserCmd.UserJoinDesk), "the reply handler stayed");

        NetManager.JoinDesk("t");
        // The log line is the sign that the second reply came and was processed; only then does
        // the empty queue below mean something.
        WaitUntil(() => _log.Texts.Contains("没有找到对应的指令响应:10007"), "a second reply found a handler");
        Assert.Empty(replies);

        // The two numbers show that the same handler ran twice and that the order of sending was
        // kept.
        server.Send(UserCmd.BroadcastFishHit, new JObject { ["N"] = 1 });
        server.Send(UserCmd.BroadcastFishHit, new JObject { ["N"] = 2 });
        Assert.Equal(1, (int)Take(broadcasts, "first broadcast")["Data"]!["N"]!);
        Assert.Equal(2, (int)Take(broadcasts, "second broadcast")["Data"]!["N"]!);
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastFishHit));
    }

    [Fact]
    public void A_handler_added_for_a_taken_number_replaces_the_old_one()
    {
        var calls = new BlockingCollection<string>();
        var (_, server) = OpenConnected();
        NetManager.Add(UserCmd.BroadcastChangeScene, _ => { calls.Add("old"); return false; });
        NetManager.Add(UserCmd.BroadcastChangeScene, _ => { calls.Add("new"); return false; });

        // Sent twice, so that an old handler still called in turn or alongside the new one would
        // be noticed.
        server.Send(UserCmd.BroadcastChangeScene, new JObject());
        server.Send(UserCmd.BroadcastChangeScene, new JObject());
        Assert.Equal("new", Take(calls, "first"));
        Assert.Equal("new", Take(calls, "second"));
    }

    [Fact]
    public void A_reply_handler_replaced_during_its_call_leaves_its_successor_registered()
    {
        // Covers a handler that registers the next one for its own number and then returns true.
        // The removal that follows may only take out the handler that ran, not whatever stands
        // under the number by then.
        OnData successor = _ => false;
        NetManager.Add(UserCmd.UserJoinRoom, _ =>
        {
            NetManager.Add(UserCmd.UserJoinRoom, successor);
            return true;
        });
        // Calls the dispatcher directly, so no connection is needed and the map can be checked as
        // soon as it returns.
        NetManager.HandleCmd(UserCmd.UserJoinRoom, new JObject());
        Assert.Same(successor, NetManager.CmdMap[UserCmd.UserJoinRoom]);
    }

    /// <summary>
    /// The rows cover a missing number, which counts as 0, a number sent as text, and escapes with
    /// upper and lower case hex digits. In these raw strings the backslashes reach the wire as
    /// written, so the receiver has to undo them.
    /// </summary>
    public static TheoryData<string, int, string> Received => new()
    {
        // text sent by the server, command the handler is registered for, text the handler must see in "Data.Text"
        { """{"Data":{"Text":"无号"}}""", 0, "无号" },
        { """{"Cmd":"30013","Data":{"Text":"数字文本"}}""", 30013, "数字文本" },
        { """{"Cmd":30013,"Data":{"Text":"\u6e38\u620F\u670d\u52a1\u5668"}}""", 30013, "游戏服务器" },
        { """{"Cmd":30013,"Data":{"Text":"a\u0041b"}}""", 30013, "aAb" },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void A_received_message_is_unescaped_parsed_and_dispatched_by_its_number(string text, int cmd, string seen)
    {
        var got = new BlockingCollection<JObject>();
        var (_, server) = OpenConnected();
        NetManager.Add(cmd, d =>
        {
            if (d is JObject message) got.Add(message);
            return false;
        });

        server.SendText(text);

        Assert.Equal(seen, (string?)Take(got, "the handler was not called")["Data"]!["Text"]);
    }

    /// <summary>
    /// The first four rows fail while being read: no JSON, no object, a command that is no number,
    /// and text after the end. The fifth has no handler, and the last is well formed but meets a
    /// handler that throws.
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { "not json at all", "[Dorvo NetManager] 消息解析失败" },
        { "[1, 2, 3]", "[Dorvo NetManager] 消息解析失败" },
        { """{"Cmd":"abc","Data":{}}""", "[Dorvo NetManager] 消息解析失败" },
        { """{"Cmd":10005,"Data":{}} trailing""", "[Dorvo NetManager] 消息解析失败" },
        { """{"Cmd":99999,"Data":{}}""", "没有找到对应的指令响应:99999" },
        { """{"Cmd":30008,"Data":{}}""", "[Dorvo NetManager] 指令处理失败 30008" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_messages_are_logged_and_dropped_and_the_connection_stays(string text, string logged)
    {
        var fine = new BlockingCollection<object>();
        var (_, server) = OpenConnected();
        NetManager.Add(UserCmd.BroadcastFishHit, _ => throw new InvalidOperationException("broken handler"));
        NetManager.Add(UserCmd.BroadcastChangeScene, d => { fine.Add(d); return false; });

        // The good message follows the bad one on the same connection. Its arrival shows that
        // reading went on, and that the bad one has been dealt with before the log is searched.
        server.SendText(text);
        server.Send(UserCmd.BroadcastChangeScene, new JObject());

        Take(fine, "a later message did not arrive");
        Assert.Contains(_log.Texts, t => t.StartsWith(logged, StringComparison.Ordinal));
        Assert.True(NetManager.IsConnected());
        Assert.Empty(_closed);
        // A failing handler is not removed.
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.BroadcastFishHit));
    }

    [Fact]
    public void A_failed_connect_reports_false_and_leaves_no_connection()
    {
        int port;
        // Takes a free port and gives it up again, which leaves a number that nothing is expected
        // to listen on.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        ServerOverrides.SetPort("dorvo", port);
        NetManager.Add(NetManager.CMD_OPEN, d => { _opened.Add(d); return true; });

        NetManager.Open();

        Assert.Equal(false, Take(_opened, "no connect notice"));
        // There is no wait here, so the connection must be gone and the failure logged by the time
        // the false notice is raised.
        Assert.Null(NetManager.Client);
        Assert.False(NetManager.IsConnected());
        Assert.Contains(_log.Texts, t => t.StartsWith("[Dorvo NetManager] 连接游戏服务器失败 127.0.0.1:" + port, StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_by_the_server_raises_notice_2_with_the_closed_connection_then_empties_the_map()
    {
        IReadOnlyDictionary<int, OnData>? mapDuringNotice = null;
        var (client, server) = OpenConnected();
        NetManager.Add(UserCmd.BroadcastFishCreate, _ => false);
        // Replaces the close handler from OpenConnected and reads the map from within the notice,
        // to see whether the other handlers are still registered then.
        NetManager.Add(NetManager.CMD_CLOSE, d =>
        {
            mapDuringNotice = NetManager.CmdMap;
            _closed.Add(d);
            return false;
        });

        server.Close();

        Assert.Same(client, Take(_closed, "no close notice"));
        Assert.NotNull(mapDuringNotice);
        // This may run after the map was emptied, so it relies on CmdMap having handed out a map
        // that the emptying does not touch.
        Assert.True(mapDuringNotice!.ContainsKey(UserCmd.BroadcastFishCreate));
        WaitUntil(() => NetManager.Client is null, "the closed connection was kept");
        Assert.False(NetManager.IsConnected());
        // Only the connection was waited for, so the map has to be empty no later than Client
        // becomes null.
        Assert.Empty(NetManager.CmdMap);

        // A new connection needs fresh handlers: the old broadcast handler is gone.
        var opened = new BlockingCollection<object>();
        NetManager.Add(NetManager.CMD_OPEN, d => { opened.Add(d); return true; });
        NetManager.Open();
        Assert.Equal(true, Take(opened, "no connect notice on the new connection"));
        var second = Take(_accepted, "no second connection");
        second.Send(UserCmd.BroadcastFishCreate, new JObject());
        // 30005 is the fish broadcast registered before the close; the log line shows that it met
        // no handler on the new connection.
        WaitUntil(() => _log.Texts.Contains("没有找到对应的指令响应:30005"), "the old handler was still registered");
    }

    [Fact]
    public void A_connection_the_server_drops_at_once_ends_with_no_connection_and_a_notice_of_it()
    {
        // A second subscriber beside the fixture's, which closes the server side as soon as a
        // connection is accepted.
        _peer.Connected += c => c.Close();
        NetManager.Add(NetManager.CMD_OPEN, d => { _opened.Add(d); return false; });
        NetManager.Add(NetManager.CMD_CLOSE, d => { _closed.Add(d); return false; });

        NetManager.Open();

        // Either the connect itself fails, or it succeeds and the close follows.
        var opened = (bool)Take(_opened, "no connect notice");
        // The close notice is only owed after a successful connect. A failed one has been reported
        // by the false value, and waiting here would time out.
        if (opened) Take(_closed, "no close notice after a successful connect");
        WaitUntil(() => NetManager.Client is null, "a dead connection stayed");
        Assert.False(NetManager.IsConnected());
    }

    [Fact]
    public void Stop_closes_without_a_notice_and_Open_replaces_an_open_connection_quietly()
    {
        var (first, server) = OpenConnected();

        NetManager.Open();
        Assert.Equal(true, Take(_opened, "no connect notice for the second connection"));
        // The queue gives the server's end of the first connection, so it was the old one that was
        // closed and not the new one.
        Assert.Same(server, Take(_dropped, "the first connection was not closed"));
        Assert.False(first.Connected);
        var second = NetManager.Client;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        NetManager.Stop();
        Assert.Null(NetManager.Client);
        Assert.False(second!.Connected);
        Take(_dropped, "the second connection was not closed");
        // Called again with nothing open, which must neither throw nor raise a notice.
        NetManager.Stop();

        // The handlers survive Stop and Open; no close notice was raised at any point.
        Assert.True(NetManager.CmdMap.ContainsKey(NetManager.CMD_CLOSE));
        // Both closings have been seen by the server at this point, so a notice raised for either
        // had its chance to arrive.
        Assert.Empty(_closed);
    }

    [Fact]
    public void A_close_event_of_a_connection_already_let_go_changes_nothing()
    {
        var (first, _) = OpenConnected();
        NetManager.Stop();
        // Stands in for a transport event that comes late, after Stop has let go of the
        // connection.
        NetManager.Client_OnClose(first);
        Assert.Empty(_closed);

        var (second, _) = OpenConnected();
        // The event names the first connection while the second is current, so the connections
        // must be compared: acting on the event alone would drop the live one and its handlers.
        NetManager.Client_OnClose(first);
        Assert.Empty(_closed);
        Assert.Same(second, NetManager.Client);
        Assert.True(second.Connected);
        Assert.True(NetManager.CmdMap.ContainsKey(NetManager.CMD_CLOSE));
    }

    [Fact]
    public void Stop_racing_the_transports_close_closes_once_and_raises_notice_2_at_most_once()
    {
        // Which side wins depends on thread timing, so the race is run twenty times and either
        // result is accepted.
        for (var round = 0; round < 20; round++)
        {
            var (client, _) = OpenConnected();
            // Holds both threads until each has arrived, so that the close event and Stop begin as
            // close together as possible.
            using var start = new Barrier(2);
            var closer = new Thread(() =>
            {
                start.SignalAndWait();
                NetManager.Client_OnClose(client);
            });
            closer.Start();
            start.SignalAndWait();
            NetManager.Stop();
            // The checks start only when the closer has finished, as it could still raise its
            // notice before that.
            Assert.True(closer.Join(Patience));

            Assert.Null(NetManager.Client);
            Assert.False(client.Connected);
            Assert.True(_closed.Count <= 1, "more than one close notice");
            // A notice means the close event won, and then the map must be empty as after a close
            // by the server.
            if (_closed.TryTake(out var closed))
            {
                Assert.Same(client, closed);
                Assert.Empty(NetManager.CmdMap);
            }
            else
            {
                // Stop won: no notice, and the handlers stay.
                Assert.True(NetManager.CmdMap.ContainsKey(NetManager.CMD_CLOSE));
            }
            // After a round that Stop won the handlers are still there; they are cleared so that
            // each round starts alike.
            NetManager.Clear();
        }
    }

    [Theory]
    [InlineData("Stop")]
    [InlineData("Open")]
    public void A_connect_that_finishes_after_a_later_Stop_or_Open_is_closed_and_never_becomes_the_connection(string then)
    {
        // The first event tells the test that the attempt has its socket, the second lets that
        // attempt go on. This fixes an order that would otherwise depend on luck.
        using var reached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var calls = 0;
        NetManager.SocketConnected = () =>
        {
            // Only the first attempt is held. The one started by a later Open passes straight
            // through, or it could not finish before the first.
            if (Interlocked.Increment(ref calls) != 1) return;
            reached.Set();
            release.Wait(Patience);
        };
        try
        {
            NetManager.Add(NetManager.CMD_OPEN, d => { _opened.Add(d); return false; });
            NetManager.Open();
            Assert.True(reached.Wait(Patience), "the first attempt did not connect");
            // Taken before a second Open, so it is certain that this is the server's end of the
            // first attempt.
            var late = Take(_accepted, "the server saw no first connection");

            ClientSocket? current = null;
            if (then == "Open")
            {
                NetManager.Open();
                Assert.Equal(true, Take(_opened, "no notice for the second attempt"));
                current = NetManager.Client;
                Assert.NotNull(current);
            }
            else
            {
                // Here current stays null, so the comparison below requires that there is no
                // connection at all.
                NetManager.Stop();
            }
            release.Set();

            Assert.Same(late, Take(_dropped, "the late connection was left open"));
            Assert.Same(current, NetManager.Client);
            // The notice of the second attempt has been taken out, so anything left would come
            // from the outdated one.
            Assert.Empty(_opened);
            Assert.Empty(_closed);
        }
        finally
        {
            // Set again in case a check failed before the first release, which would leave the
            // connecting thread waiting. The hook is static and must not reach the next test.
            release.Set();
            NetManager.SocketConnected = null;
        }
    }

    [Fact]
    public void A_reply_stored_on_the_socket_thread_is_read_by_a_main_thread_routine_at_the_next_step()
    {
        var world = World.Current;
        // Makes the test's thread the main thread of this world, which the thread number is
        // compared with at the end.
        world.AdoptCurrentThread();
        _peer.On(UserCmd.EnterGame, m => m.Reply(new JObject
        {
            ["Status"] = 1,
            ["Message"] = "ok",
            // Fenla's extra members: nothing in Dorvo reads them.
            ["GroupSpeed"] = new JArray(1, 2),
            ["EnergyTime"] = 30,
            ["LevelCoinRate"] = new JArray(20000, 20000, 20000, 20000),
            ["FastShootMs"] = 200,
            ["SlowShootMs"] = 600,
        }));
        OpenConnected();
        // Taken before the reply, to show that the extra members change none of the listed context
        // values.
        var before = ContextState();

        object? stored = null;
        int? readOn = null;
        JObject? read = null;
        // Runs on the thread that receives, and only stores the message. The volatile write and
        // reads make it visible to the other thread.
        NetManager.Add(UserCmd.EnterGame, d => { Volatile.Write(ref stored, d); return true; });
        IEnumerator Poll()
        {
            while (Volatile.Read(ref stored) is null) yield return null;
            readOn = Environment.CurrentManagedThreadId;
            read = (JObject)stored!;
        }
        world.StartRoutine(Poll());
        NetManager.EnterGame("t");

        WaitUntil(() => Volatile.Read(ref stored) is not null, "no enter reply");
        // The reply is stored but not yet read, as the routine moves only when the world is
        // stepped.
        Assert.Null(read);
        world.Step(1f / 60);
        // One step was enough, and the routine ran on the thread that made it, not on the one that
        // received the reply.
        Assert.Equal(world.MainThreadId, readOn);
        Assert.Equal(1, (int)read!["Data"]!["Status"]!);
        Assert.Equal(before, ContextState());
    }

    /// <summary>
    /// Puts the static context values into one string, so that two moments can be compared with a
    /// single equality and a difference shows in the failure text.
    /// </summary>
    private static string ContextState() => string.Join(",",
        Context_Dorvo.Level, Context_Dorvo.DeskID, Context_Dorvo.OrderID, Context_Dorvo.SceneID,
        Context_Dorvo.BatteryLv, Context_Dorvo.BatterNumber, Context_Dorvo.HasAutoShoot, Context_Dorvo.SHOOT_TIME);
}
