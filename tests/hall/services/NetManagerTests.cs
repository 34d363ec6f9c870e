/*
 * Drives the game socket client against a local peer and checks how it enters, retries, reconnects
 * and gives up. Each test scripts the peer's replies, creates a client bound to a Lua network
 * module, opens it and steps the engine until an expected notification or command handler fires.
 * Network threads run in real time while waits and retries follow engine time, so the tests
 * advance the two separately where timing matters. Notification names and bodies are recorded in
 * parallel lists, which is how a login's body is found by its index.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Tests.Hall.Services;

public class NetManagerTests : ScriptSocketTestHost
{
    private readonly List<EnterPeer> _peers = new();

    /// <summary>
    /// Each status answers one enter request in turn, null leaves that request unanswered, and no
    /// statuses at all makes a silent server. The peer is remembered so that `Dispose` can close
    /// it.
    /// </summary>
    private EnterPeer Peer(params int?[] statuses)
    {
        var peer = new EnterPeer(statuses);
        _peers.Add(peer);
        return peer;
    }

    private Game.NetManager.NetManager Client(EnterPeer peer, string module = "Games/Bjl/BjlNet") =>
        Client<Game.NetManager.NetManager>(peer, module);

    /// <summary>
    /// The module text is stored under its short name first and then copied to the full path,
    /// because `Init` is given the path. For "Games/Bjl/BjlNet" the short name is "BjlNet", which
    /// is also the Lua table the tests call. The copy would throw if `AddGameModule` had not run
    /// before it.
    /// </summary>
    private T Client<T>(EnterPeer peer, string module = "Games/Bjl/BjlNet") where T : Game.NetManager.NetManager, new()
    {
        AddGameModule(LuaModuleName(module), peer.Port);
        Modules[module] = Modules[LuaModuleName(module)];
        var client = new SceneObject("net").AddComponent<T>();
        client.Init(module);
        return client;
    }

    /// <summary>A client that notes the engine time of every message it sends.</summary>
    private sealed class TimedClient : Game.NetManager.NetManager
    {
        public readonly List<double> SentAt = new();

        /// <summary>
        /// The time is taken before the base call, so it marks the moment of the send request and
        /// not its completion.
        /// </summary>
        public override void SendMsg(string msg)
        {
            SentAt.Add(Time.Elapsed);
            base.SendMsg(msg);
        }
    }

    /// <summary>Waits in real time, without engine time passing, for the network threads.</summary>
    private static void WaitForNetwork(Func<bool> condition)
    {
        // The limit is 20 seconds of wall-clock time. The world is not stepped here, so engine
        // timers stand still while the sockets catch up.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Without a slash `LastIndexOf` gives -1, the slice starts at 0 and the whole name is kept.
    /// </summary>
    private static string LuaModuleName(string module) => module[(module.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The index counts all recorded notifications, not only logins, so 1 means the second login
    /// only when nothing else was sent in between.
    /// </summary>
    private bool FirstFlag(int index) =>
        ((JObject)Bodies[index]!)["Data"]!["isFirst"]!.Value<bool>();

    [Fact]
    public void Enter_sends_the_token_and_the_first_login_carries_is_first()
    {
        var peer = Peer(1);
        var client = Client(peer);
        Assert.Equal(peer.Port, client.port);
        Assert.Equal("127.0.0.1", client.host);

        // Opening goes through the Lua module here, which also proves that `Init` tied the script
        // table to this client.
        Lua.DoString("BjlNet.Open()", "test");
        StepUntil(() => Count("Login") == 1);

        Assert.True(peer.Tokens.TryPeek(out var token));
        Assert.Equal("token-1", token);
        Assert.True(FirstFlag(0));
    }

    [Fact]
    public void Login_body_keeps_date_like_texts_of_the_reply_as_they_came()
    {
        // A JSON reader with date parsing switched on would turn this text into a date token and
        // lose its exact form, so both the token type and the text are checked.
        const string time = "2026-12-28T10:00:00.000+08:00";
        var peer = Peer(1);
        peer.ReplyData = new JObject { ["Time"] = time };
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);

        var sent = ((JObject)Bodies[0]!)["Data"]!["Time"]!;
        Assert.Equal(JTokenType.String, sent.Type);
        Assert.Equal(time, sent.Value<string>());
    }

    [Fact]
    public void A_drop_during_the_enter_leaves_only_the_new_connection_entering()
    {
        // The drop comes while the first routine still waits for its reply. Twelve seconds exceed
        // that routine's 5 s wait plus 2 s pause, so if it had survived it would send a third
        // request. The third status is there to answer it, which would show up as a second login.
        var peer = Peer(null, 1, 1); // the first request goes unanswered
        var client = Client(peer);
        client.Open();
        StepUntil(() => peer.Enters == 1);
        peer.DropAll();
        StepUntil(() => Count("Login") == 1);
        StepFor(12f, dt: 0.1f); // past the first routine's reply wait and retry pause

        Assert.Equal(1, Count("Login"));
        Assert.Equal(2, peer.Enters);
        Assert.Equal(2, peer.Accepted);
    }

    [Fact]
    public void Status_two_is_retried_at_once_and_login_comes_after_the_fourth_request()
    {
        // Three replies of 2 and one of 1 make four requests. The extra second of stepping shows
        // that no further login follows.
        var peer = Peer(2, 2, 2, 1);
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);
        Assert.Equal(4, peer.Enters);
        StepFor(1f);
        Assert.Equal(1, Count("Login"));
    }

    [Fact]
    public void Silent_server_gets_five_requests_then_the_scripts_get_10004()
    {
        // With no reply at all, five rounds of about 7 s take some 35 s of engine time, well
        // inside the 60 s limit.
        var peer = Peer();
        var client = Client<TimedClient>(peer);
        var failed = 0;
        var failedAt = 0.0;
        client.Add(10004, _ => { failed++; failedAt = Time.Elapsed; return true; });
        client.Open();
        StepUntil(() => failed == 1, dt: 0.1f, maxSeconds: 60f);
        Assert.Equal(5, peer.Enters);
        Assert.Equal(0, Count("Login"));

        // up to 5 s waiting for the reply, then 2 s, between requests and before the failure
        Assert.Equal(5, client.SentAt.Count);
        // Each send is paired with the one after it, and the last send with the failure, giving
        // five gaps. A gap is 5 s plus 2 s, and the range leaves room for the 0.1 s steps.
        var gaps = client.SentAt.Skip(1).Append(failedAt).Zip(client.SentAt, (later, earlier) => later - earlier);
        Assert.All(gaps, gap => Assert.InRange(gap, 6.9, 7.4));
    }

    /// <summary>
    /// The four replies have data that is no object, a status beyond 32 bits, a status given as
    /// text, and no data.
    /// </summary>
    [Theory]
    [InlineData("{\"Cmd\":10000,\"Data\":5}")]
    [InlineData("{\"Cmd\":10000,\"Data\":{\"Status\":30000000000}}")]
    [InlineData("{\"Cmd\":10000,\"Data\":{\"Status\":\"1\"}}")]
    [InlineData("{\"Cmd\":10000}")]
    public void A_reply_without_a_readable_status_is_a_failed_enter_and_the_next_one_goes_at_once(string reply)
    {
        var peer = Peer(1);
        peer.RawReplies.Enqueue(reply);
        var client = Client(peer);
        client.Open();
        // Five seconds is less than the 7 s a silent round takes, so the test passes only if the
        // client retries without waiting out the reply time.
        StepUntil(() => Count("Login") == 1, maxSeconds: 5f);
        Assert.Equal(2, peer.Enters);
        lock (Logged)
            Assert.Contains(Logged, l => l.Text.StartsWith("cmd 10000 失败 ： ", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_drop_the_reconnect_waits_one_second_of_engine_time()
    {
        var peer = Peer(1, 1);
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);
        peer.DropAll();
        // The drop is noticed by the network threads while engine time stands still, so the
        // one-second wait starts from a known point. Stepping 0.9 s must not connect, and another
        // 0.3 s passes the mark at 1.2 s in total.
        WaitForNetwork(() => client.Client is null);

        StepFor(0.9f);
        Assert.Equal(1, peer.Accepted);
        Assert.Null(client.Client);
        StepFor(0.3f);
        WaitForNetwork(() => client.Client is not null);
        StepUntil(() => Count("Login") == 2);
    }

    [Fact]
    public void After_a_drop_it_reconnects_and_the_second_login_is_not_first()
    {
        var peer = Peer(1, 1);
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);
        peer.DropAll();
        StepUntil(() => Count("Login") == 2);
        Assert.True(FirstFlag(0));
        Assert.False(FirstFlag(1));
        Assert.Equal(2, peer.Accepted);
    }

    [Fact]
    public void Connect_failure_raises_10004_without_retry()
    {
        var peer = Peer();
        var port = peer.Port;
        // Closing the peer leaves a port nobody listens on. It is also taken off the list so that
        // `Dispose` does not close it a second time.
        peer.Dispose();
        _peers.Remove(peer);
        Modules["DeadNet"] = $"DeadNet = {{}} function DeadNet.port() return {port} end function DeadNet.host() return '127.0.0.1' end";
        var client = new SceneObject("net").AddComponent<Game.NetManager.NetManager>();
        client.Init("DeadNet");
        var failed = 0;
        client.Add(10004, _ => { failed++; return true; });
        client.Open();
        StepUntil(() => failed == 1);
        // Three seconds is longer than the one-second reconnect wait, so a retry would have raised
        // the failure again by now.
        StepFor(3f);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void Messages_reach_their_handler_and_ones_without_a_command_are_dropped_without_closing()
    {
        var peer = Peer(1);
        var client = Client(peer);
        var got = new List<string>();
        client.Open();
        StepUntil(() => Count("Login") == 1);
        client.Add(2001, data => { got.Add((string)data!); return true; });
        // The first handler for a command stays in place when another is added, so this one must
        // not run.
        client.Add(2001, _ => throw new InvalidOperationException("second handler must not replace the first"));

        // The valid message goes last. Messages arrive in order on one connection, so once it is
        // handled the two bad ones have been dealt with. 3000000000 does not fit a 32-bit command
        // number.
        peer.Broadcast("{\"Data\":{}}");         // no Cmd
        peer.Broadcast("{\"Cmd\":3000000000,\"Data\":{}}"); // no command number
        peer.Broadcast("{\"Cmd\":2001,\"Data\":{\"Text\":\"\\u4f60\\u597d\"}}");
        StepUntil(() => got.Count == 1);

        Assert.Contains("你好", got[0]);
        Assert.True(LoggedError("错误的消息格式：{\"Data\":{}}"));
        Assert.True(LoggedError("错误的消息格式：{\"Cmd\":3000000000,\"Data\":{}}"));
        Assert.NotNull(client.Client);
        Assert.True(client.Client!.Connected);
        Assert.Equal(1, peer.Accepted);
    }

    /// <summary>
    /// Both texts must end the connection, unlike a message that parses but lacks a usable command,
    /// which is only logged and dropped.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Cmd\":2001,\"Data\":{\"Text\":\"\\u0022\"}}")] // the escaped quotation mark breaks the text
    public void A_message_that_does_not_parse_ends_the_connection_and_the_client_enters_again(string text)
    {
        var peer = Peer(1, 1);
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);
        // The old connection is kept so that it can be compared after the second login, when the
        // client must hold a different one.
        var first = client.Client;

        peer.Broadcast(text);

        StepUntil(() => Count("Login") == 2);
        Assert.NotSame(first, client.Client);
        Assert.False(first!.Connected);
        Assert.Equal(2, peer.Accepted);
        Assert.False(FirstFlag(1));
    }

    [Fact]
    public void An_enter_refused_for_the_login_token_loses_the_login_without_further_attempts()
    {
        // The user data and the lost-login state are static, so they are saved or reset here and
        // put back in the finally block even when an assertion fails.
        var saved = Game.Default.Context.USER_DATA;
        Game.Default.Context.USER_DATA = new Game.Default.UserData { Name = "test01", Token = "token-1" };
        Game.Default.LostLogin.ResetForTests();
        try
        {
            // Status 2 normally leads to an immediate retry, and five replies are ready for that.
            // The stale-login message must stop it after one request, without raising 10004.
            var peer = Peer(2, 2, 2, 2, 2);
            peer.ReplyData = new JObject { ["Message"] = Game.Default.LostLogin.StaleLoginText };
            var client = Client(peer);
            var failed = 0;
            client.Add(10004, _ => { failed++; return true; });
            client.Open();
            StepUntil(() => Count(Game.Default.LostLogin.Notification) == 1);
            StepFor(3f);

            Assert.Equal(1, peer.Enters);
            Assert.Equal(0, failed);
            Assert.Equal(Game.Default.LostLogin.StaleLoginText, Bodies[Heard.IndexOf(Game.Default.LostLogin.Notification)]);
            Assert.Equal(new Game.Default.LostLogin.Return("test01", Game.Default.LostLogin.StaleLoginText), Game.Default.LostLogin.TakeReturn());
        }
        finally
        {
            Game.Default.LostLogin.ResetForTests();
            Game.Default.Context.USER_DATA = saved;
        }
    }

    [Fact]
    public void Two_opens_in_a_row_leave_one_connection()
    {
        var peer = Peer(1, 1);
        var client = Client(peer);
        client.Open();
        client.Open();
        StepUntil(() => Count("Login") >= 1);
        StepFor(0.5f);
        Assert.NotNull(client.Client);
        // The first open may or may not reach the peer before the second replaces it, so one or
        // two accepted connections are both right. What counts is that the client then keeps the
        // same connection.
        Assert.True(peer.Accepted <= 2);
        var held = client.Client;
        StepFor(0.5f);
        Assert.Same(held, client.Client);
    }

    [Fact]
    public void A_connection_made_after_the_client_went_is_closed()
    {
        var peer = Peer(1);
        var client = Client(peer);
        client.Open();
        // The client is destroyed right after opening, before the world has been stepped. Waiting
        // for the accept first matters, because the count of open connections would otherwise be
        // zero before anything had connected.
        SceneObject.DestroyImmediate(client.Object);
        StepUntil(() => peer.Accepted == 1);
        StepUntil(() => peer.Open == 0);
        Assert.Equal(0, Count("Login"));
    }

    [Fact]
    public void Pause_closes_without_reconnecting_and_resume_reopens()
    {
        var peer = Peer(1, 1);
        var client = Client(peer);
        client.Open();
        StepUntil(() => Count("Login") == 1);
        World.SetPaused(true);
        // The connection must be gone as soon as the pause call returns, with no step in between.
        // Stepping 3 s then shows that the one-second reconnect does not apply to a pause.
        Assert.Null(client.Client);
        StepFor(3f);
        Assert.Equal(1, peer.Accepted);
        World.SetPaused(false);
        StepUntil(() => Count("Login") == 2);
        Assert.False(FirstFlag(1));
    }

    /// <summary>
    /// The peers are closed before the base class tears down the runtime and the world.
    /// </summary>
    public override void Dispose()
    {
        foreach (var peer in _peers)
            peer.Dispose();
        base.Dispose();
    }
}
