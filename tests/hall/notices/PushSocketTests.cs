/*
 * Runs SocketManager and NetMessageController over real loopback connections while the engine
 * clock is stepped by hand. Two clocks matter: timeouts of the enter request follow engine time,
 * while the reconnect loop and the network threads follow real time, so StepUntil and StepFor
 * advance the one and sleep a little for the other. InitializeAsync starts the local servers,
 * clears the static state and places the controller in a Hall scene. A test then signs in, usually
 * starts the socket with OnHandle, and compares what the server counted with what the client
 * logged or queued. Peer replaces the push server where replies or drops must be controlled, and
 * has to be called before the socket opens.
 */
using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Game.Default;
using Game.Socket;
using Hall.Server.Hosting;
using Tests.Foundation;
using Tests.Hall.Services;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Notices;

/// <summary>
/// The push socket and its controller against the local push server and web API on free ports, and
/// against a bare enter peer where the enter replies or the connection must be steered by hand.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PushSocketTests : IAsyncLifetime
{
    /// <summary>
    /// Engine seconds per frame: 20 frames make one second, and waits are accurate to one frame.
    /// </summary>
    private const float Dt = 0.05f;

    private LocalServers _servers = null!;
    private readonly DesktopHttpService _http = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private World _world = null!;
    /// <summary>
    /// Stays null in tests that use the local push server.
    /// </summary>
    private EnterPeer? _peer;
    private NetMessageController _controller = null!;

    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(ServicePorts.Api, ServicePorts.Push);
        _world = World.Reset();
        Platform.UseFakes();
        // Set after UseFakes, which would otherwise put a fake back in place of the real HTTP
        // service.
        Platform.Http = _http;
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        NoticeManager.ResetForTests();
        LostLogin.ResetForTests();
        Game.Lua.LuaProgram.ResetForTests();
        // Real milliseconds, shortened from the 5000 that DisposeAsync restores, so reconnect
        // tests do not wait long.
        SocketManager.ReconnectIntervalMs = 300;
        GlobalData.noticeMegs = [];
        EnterScene("Hall");
        var dispatcher = new SceneObject("Loom");
        dispatcher.AddComponent<Loom>();
        _controller = dispatcher.AddComponent<NetMessageController>();
        // Lets the new components start before a test uses them.
        _world.Step(Dt);
    }

    public async Task DisposeAsync()
    {
        // The client side is reset before the peer and the servers go, so that no reconnect loop
        // keeps trying a server that has gone.
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        LostLogin.ResetForTests();
        Game.Lua.LuaProgram.ResetForTests();
        SocketManager.ReconnectIntervalMs = 5000;
        SocketManager.ReconnectSleep = Thread.Sleep;
        GlobalData.noticeMegs = _savedQueue;
        HallCtx.USER_DATA = null;
        _peer?.Dispose();
        _log.Dispose();
        ServerOverrides.Reset();
        // Takes the HTTP service out of Platform before it is disposed.
        Platform.UseFakes();
        _http.Dispose();
        await _servers.DisposeAsync();
    }

    private void EnterScene(string name)
    {
        SceneManager.Register(name, _ => { });
        SceneManager.LoadScene(name);
        _world?.Step(Dt);
    }

    /// <summary>
    /// Logs in directly at the server's account store, so the token is valid there, and puts a new
    /// record with only token and name into the context.
    /// </summary>
    private string SignIn()
    {
        var account = _servers.Accounts.Login("test01", "123456")!;
        HallCtx.USER_DATA = new UserData { Token = account.Token, Name = "test01" };
        return account.Token;
    }

    /// <summary>Points the push socket at a bare enter peer that answers with the given statuses, then falls silent.</summary>
    private EnterPeer Peer(params int?[] statuses)
    {
        _peer = new EnterPeer(statuses);
        ServerOverrides.SetPort(ServicePorts.Push, _peer.Port);
        return _peer;
    }

    /// <summary>Steps the engine clock until the condition holds, giving the network threads a moment each frame.</summary>
    private void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        // A second limit in real time, because a slow machine could stretch the engine limit: 30 s
        // are 600 frames, normally little more than a second of sleeping.
        var watch = Stopwatch.StartNew();
        for (var t = 0f; t < maxSeconds; t += Dt)
        {
            if (condition()) return;
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the network threads did not get there");
            _world.Step(Dt);
            Thread.Sleep(2);
        }
        // Looks once more, since the condition may have come true in the last frame.
        Assert.True(condition(), "condition not reached within " + maxSeconds + " s of engine time");
    }

    /// <summary>Lets real time pass for the network threads while the engine clock runs on.</summary>
    private void StepFor(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            _world.Step(Dt);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Stays true after the first success, because the log is not emptied. A second enter must be
    /// proved by the peer's count or by counting the log lines.
    /// </summary>
    private bool Entered() => _log.Texts.Any(t => t.StartsWith(NetMessageController.EnteredLog, StringComparison.Ordinal));

    [Fact]
    public void The_start_call_enters_with_the_token_takes_pushed_notices_and_pulls_the_stored_ones_once()
    {
        SignIn();
        _servers.Notices.Add("第二条公告");

        NetMessageController.OnHandle();
        // The second call must change nothing; the counts at the end prove it.
        NetMessageController.OnHandle();
        // Waits for both sides, as the server counts the enter before the client has handled its
        // reply.
        StepUntil(() => _servers.Push.EnteredCount == 1 && Entered());
        Assert.True(SelfUseApi.isQuiteOrCancel);
        Assert.True(SocketManager.IsConnected());

        StepUntil(() => GlobalData.noticeMegs.Count == 2, maxSeconds: 5f);
        Assert.Equal(["欢迎来到游戏大厅，祝您游戏愉快！", "第二条公告"], GlobalData.noticeMegs);

        Assert.Equal(1, _servers.Push.Notify("系统公告", "System", 2));
        StepUntil(() => GlobalData.noticeMegs.Count == 4);
        // One push with a count of 2 puts the text in twice, ahead of the stored notices: 2
        // entries become 4.
        Assert.Equal(["系统公告", "系统公告", "欢迎来到游戏大厅，祝您游戏愉快！", "第二条公告"], GlobalData.noticeMegs);

        StepFor(3f); // the second start call neither connected again nor pulled again
        Assert.Equal(4, GlobalData.noticeMegs.Count);
        Assert.Equal(1, _servers.Push.EnteredCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void The_stored_notices_are_left_alone_without_a_valid_token(string? token)
    {
        HallCtx.USER_DATA = new UserData { Token = token };
        // The pull is run directly, without a socket, so only the token decides: none, an empty
        // one, and one the server never issued.
        _controller.StartRoutine(_controller.PullGlobalMessages());

        StepFor(3f);

        Assert.Empty(GlobalData.noticeMegs);
    }

    [Fact]
    public void A_lost_connection_is_reopened_from_a_worker_and_entered_again_and_an_old_close_changes_nothing()
    {
        // One accepting reply for the first connection and one for the reopened one.
        var peer = Peer(1, 1);
        SignIn();
        NetMessageController.OnHandle();
        StepUntil(() => peer.Enters == 1 && Entered());
        var first = SocketManager.Client!;

        peer.DropAll();
        StepUntil(() => peer.Enters == 2 && SocketManager.IsConnected());
        var second = SocketManager.Client!;
        Assert.NotSame(first, second);
        Assert.Equal(2, peer.Accepted);

        // A late close of the first client must be told apart from the current one; otherwise it
        // would drop the healthy second connection.
        SocketManager.OnClosed(first);
        StepFor(1f);
        Assert.Same(second, SocketManager.Client);
        // Still two accepted connections, so the old close started no third.
        Assert.Equal(2, peer.Accepted);
    }

    [Fact]
    public void The_reconnect_loop_opens_at_once_after_a_loss_and_then_sleeps_5_s_between_attempts()
    {
        var peer = Peer(1, 1);
        SignIn();
        NetMessageController.OnHandle();
        StepUntil(() => peer.Enters == 1 && Entered());
        // Raised only now, so that the loop reads the full interval after the loss.
        SocketManager.ReconnectIntervalMs = 5000;
        var sleeps = new System.Collections.Concurrent.ConcurrentQueue<(int Ms, bool Opened)>();
        // Stands in for the sleep on the reconnect worker, hence the concurrent queue. It notes
        // the requested time and whether an attempt came first, then pauses only 50 ms.
        SocketManager.ReconnectSleep = ms =>
        {
            // an attempt made before this sleep is under way or has connected
            sleeps.Enqueue((ms, SocketManager.IsConnecting || SocketManager.Client is not null));
            Thread.Sleep(50);
        };

        peer.DropAll();
        StepUntil(() => peer.Enters == 2 && SocketManager.IsConnected());
        StepUntil(() => !sleeps.IsEmpty);

        // The first sleep already finds an attempt made; a loop that slept before opening would
        // record false.
        Assert.Equal((5000, true), sleeps.First());
    }

    [Theory]
    [InlineData(1.9f, 1)]
    [InlineData(2.1f, 2)]
    public void An_enter_reply_counts_within_2_s_and_a_later_one_belongs_to_the_next_request(float after, int requests)
    {
        var peer = Peer(); // never answers by itself
        SignIn();
        SocketManager.Open();
        // the request leaves in the frame that registers its reply handler; the time is taken there,
        // not when the server has counted it, which a busy machine may see frames later
        StepUntil(() => { lock (SocketManager.CmdMap) return SocketManager.CmdMap.ContainsKey(UserCmd.EnterGame); });
        // The engine time of the request, from which the 2 s are counted.
        var sent = _world.Clock.Elapsed;
        var watch = Stopwatch.StartNew();
        // Waits without stepping, so the engine clock stands still while the request travels and
        // the measured time stays exact.
        while (peer.Enters < 1)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the enter request did not reach the server");
            Thread.Sleep(1);
        }
        while (_world.Clock.Elapsed - sent < after) _world.Step(Dt);

        // Handed in as if received, since the peer is silent. After 1.9 s the first request is
        // still waiting; after 2.1 s it has timed out and a second has gone, which this reply then
        // satisfies.
        SocketManager.HandleCmd(UserCmd.EnterGame, """{"Cmd":10000,"Data":{"Status":1}}""");
        StepFor(0.2f);

        Assert.True(Entered());
        StepFor(3f);
        // Three more seconds are longer than one timeout, so an enter still waiting would have
        // raised the count.
        Assert.Equal(requests, peer.Enters);
        Assert.True(SocketManager.IsConnected());
    }

    [Fact]
    public void Five_unanswered_or_refused_enters_close_the_connection_for_good()
    {
        // Refused, unanswered, refused, then silence for the fourth and fifth: both kinds of
        // failure count towards the same five. The three silent ones take about 6 s of engine
        // time, within the 15 s below.
        var peer = Peer(2, null, 2);
        SignIn();
        SocketManager.Open();
        // a refused enter is followed by the next one within a frame, so the count may pass 1 between two looks
        StepUntil(() => peer.Enters >= 1);
        StepUntil(() => SocketManager.Client is null, maxSeconds: 15f);
        // The client may have closed before the peer has counted the last request.
        StepUntil(() => peer.Enters >= 5, maxSeconds: 2f);

        Assert.Equal(5, peer.Enters);
        Assert.False(Entered());
        StepFor(2f);
        Assert.Equal(1, peer.Accepted);
    }

    [Fact]
    public void A_login_the_server_no_longer_knows_is_lost_after_its_refused_enters_and_the_next_sign_in_opens_the_socket_again()
    {
        // Gives the lost login a login scene to go to, Login_Vasto2.
        UseUIConfig.SetConfig((int)UseUIConfig.UIName.Vasto2);
        // the built-in scripts with their bus, whose jump only records here
        var lua = Game.Lua.LuaProgram.luaEnv!;
        lua.AddLoader(BuiltInScripts.Find);
        lua.DoString(Tests.Hall.UserCenter.LobbyFixture.LoadFramework, "LoadPublicMoudle");
        // Defined after the framework is loaded, so that this recorder is the one in force when
        // the jump comes.
        lua.DoString("jumps = {} function JmpGame(scene, script, flag) jumps[#jumps + 1] = scene end", "test");
        new SceneObject("host").AddComponent<Game.Lua.LuaProgram>();
        _world.Step(Dt);
        // entered, then the server restarts and forgets the login: every later enter is refused
        var peer = Peer([1, .. Enumerable.Repeat<int?>(2, NetMessageController.EnterAttempts), 1]);
        // The text the peer sends with its replies; it must come back unchanged through LostLogin.
        peer.ReplyData = new Newtonsoft.Json.Linq.JObject { ["Message"] = "该账号已在别处登录" };
        SignIn();
        NetMessageController.OnHandle();
        StepUntil(() => peer.Enters == 1 && Entered());
        GlobalData.noticeMegs.Add("旧的公告");

        peer.DropAll();
        StepUntil(() => peer.Enters == 1 + NetMessageController.EnterAttempts && SocketManager.Client is null, maxSeconds: 15f);
        // the reconnect loop (every 0.3 s of real time here) would connect and enter again and again
        var watch = Stopwatch.StartNew();
        // Real time, because the loop sleeps in real time: 1.5 s would leave room for about five
        // more attempts at 300 ms.
        while (watch.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            _world.Step(Dt);
            Thread.Sleep(10);
        }

        try
        {
            Assert.Equal(1 + NetMessageController.EnterAttempts, peer.Enters);
            // The first connection and the one reopened after the drop, on which every enter was
            // refused.
            Assert.Equal(2, peer.Accepted);
            Assert.Null(SocketManager.Client);
            // Back to false, so the next start call is not ignored as a repeated one.
            Assert.False(SelfUseApi.isQuiteOrCancel);
            Assert.Empty(GlobalData.noticeMegs);
            // the login is lost: the player goes to the login scene, which shows the server's words
            Assert.Equal("Login_Vasto2", lua.DoString("return table.concat(jumps, ',')", "test")[0]);
            Assert.Equal(new LostLogin.Return("test01", "该账号已在别处登录"), LostLogin.TakeReturn());
            Assert.Null(HallCtx.USER_DATA);

            // the next sign-in starts the push socket as the first one did
            SignIn();
            // Takes the peer's last status, 1, after the accepted first enter and the refused
            // ones.
            NetMessageController.OnHandle();
            StepUntil(() => peer.Enters == 2 + NetMessageController.EnterAttempts && SocketManager.IsConnected());
            // Counts two log lines, because Entered has been true since the first enter.
            StepUntil(() => _log.Texts.Count(t => t.StartsWith(NetMessageController.EnteredLog, StringComparison.Ordinal)) == 2);
            Assert.True(SelfUseApi.isQuiteOrCancel);
        }
        finally
        {
            // The skin is static and must be cleared even when an assertion fails.
            UseUIConfig.Clear();
        }
    }

    [Theory]
    [InlineData("Start", false)]
    [InlineData("Login", false)]
    [InlineData("Login_Vasto2", false)]
    [InlineData("UserCenter_Vasto2", true)]
    [InlineData("Hall", true)]
    public void Pause_closes_the_connection_and_resume_reopens_it_except_in_the_start_and_login_scenes(string scene, bool reopens)
    {
        UseUIConfig.SetConfig((int)UseUIConfig.UIName.Vasto2); // its login scene is named by the skin
        var peer = Peer(1, 1);
        SignIn();
        NetMessageController.OnHandle();
        StepUntil(() => Entered());
        // the engine sends no start-up notification: the started controller takes it as given
        Assert.False(_controller.isFirst);

        // the player's first minimise after the sign-in closes the connection
        _world.SetPaused(true);
        // Closed within the pause call itself, with no frame stepped; the peer notices later, so
        // that is waited for.
        Assert.Null(SocketManager.Client);
        StepUntil(() => peer.Open == 0);
        // The scene changes while paused, so the resume has to judge by the scene active at that
        // moment.
        EnterScene(scene);
        _world.SetPaused(false);

        if (reopens)
        {
            StepUntil(() => peer.Enters == 2 && SocketManager.IsConnected());
        }
        else
        {
            StepFor(2f);
            Assert.Null(SocketManager.Client);
            // Only the connection from before the pause was ever accepted.
            Assert.Equal(1, peer.Accepted);
        }
        UseUIConfig.Clear();
    }

    [Fact]
    public void Focus_regained_after_the_controller_started_refreshes_the_signed_in_user_record()
    {
        _world.SetFocus(false);
        _world.SetFocus(true); // nobody signed in: nothing to refresh
        SignIn();
        // The refresh is recognised by a new record object taking the place of this one.
        var before = HallCtx.USER_DATA;

        _world.SetFocus(false);
        _world.SetFocus(true);

        StepUntil(() => !ReferenceEquals(before, HallCtx.USER_DATA));
        // SignIn leaves the gold unset, so the million can only have come from the server, while
        // the token is carried over.
        Assert.Equal((before!.Token, 1_000_000L), (HallCtx.USER_DATA!.Token, HallCtx.USER_DATA.Gold));
    }

    [Fact]
    public void A_failed_connect_is_logged_and_reported_as_the_local_notice_0_with_false()
    {
        // Port 0 makes the system choose a free port; once the listener stops, nothing answers
        // there and the connect is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerOverrides.SetPort(ServicePorts.Push, closedPort);
        var results = new List<object?>();
        SocketManager.Open();
        // A number keeps its first handler and a second Add is only logged, so the present one
        // must go before the test's own can take its place.
        SocketManager.Remove(SocketManager.CMD_OPEN);
        SocketManager.Add(SocketManager.CMD_OPEN, data => { results.Add(data); return true; });

        StepUntil(() => results.Count == 1 && !SocketManager.IsConnecting);

        Assert.Equal([false], results);
        Assert.Contains(_log.Texts, t => t.StartsWith("127.0.0.1:" + closedPort + SocketManager.ConnectFailedLog, StringComparison.Ordinal));
        StepFor(1f);
        Assert.Null(SocketManager.Client); // no retry after a failed first connect
    }

    [Fact]
    public void Received_messages_go_to_the_handler_of_cmd_else_of_action_and_unknown_numbers_are_logged()
    {
        var peer = Peer(1);
        SignIn();
        var got = new System.Collections.Concurrent.ConcurrentQueue<string>();
        SocketManager.Add(301, data => { got.Enqueue("301 " + data); return true; });
        // Must be turned away with a log line and leave the first handler for 301 in place.
        SocketManager.Add(301, _ => { got.Enqueue("second handler"); return true; });
        SocketManager.Add(302, data => { got.Enqueue("302"); return true; });
        NetMessageController.OnHandle();
        StepUntil(() => Entered());

        // Not JSON: it must neither reach a handler nor end the connection.
        peer.Broadcast("kein json");
        peer.Broadcast("""{"Action":302,"Data":{}}""");
        peer.Broadcast("""{"Cmd":303,"Data":{}}""");
        // Carries both numbers. Cmd wins, so this goes to 301, and the handler of 302 runs only
        // once, for the message with Action alone.
        peer.Broadcast("""{"Cmd":301,"Action":302,"Data":{"Marker":"x"}}""");
        StepUntil(() => got.Count == 2 && _log.Texts.Contains(SocketManager.NoHandlerLog + 303));

        Assert.Equal("302", got.First());
        Assert.StartsWith("301 {", got.Last());
        Assert.Contains("\"Marker\":\"x\"", got.Last());
        Assert.Contains(_log.Texts, t => t == SocketManager.DuplicateLog + 301);
        Assert.True(SocketManager.IsConnected());
    }
}
