/*
 * Runs the two coroutines that fetch the player record again: refresh a is UserData.GetUserData
 * and refresh b is Context.GetUserData. A test signs in on a local server, puts that record in
 * USER_DATA, then steps the engine world until the routine ends and checks the record, the
 * instance, the toasts and the log. Replies the server would not give come from fake HTTP services
 * set on Platform.Http after the setup. In these tests both refreshes keep the old record when
 * they fail, but they differ in what they show, log and store.
 */
using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Game.Default;
using Hall.Server.Hosting;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.HallContext;

/// <summary>The two record refreshes against the local servers' web API, on free ports.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class UserRefreshTests : IAsyncLifetime
{
    private const string User = "test01";
    private const string Password = "123456";

    private LocalServers _servers = null!;
    private readonly DesktopHttpService _http = new();
    private World _world = null!;
    private SceneObject _host = null!;

    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(ServicePorts.Api);

        _world = HallServers.ResetWorld(_http);
        _host = new SceneObject("host");
        _host.AddComponent<Host>();
        // Cleared so that a test can tell whether a refresh stored an instance; the refusal test
        // of refresh b expects null at its end.
        UserData.Instance = null;
    }

    public async Task DisposeAsync()
    {
        UserData.Instance = null;
        await HallServers.StopAsync(_servers, _http);
    }

    /// <summary>
    /// An empty component, needed because routines are started on a component of a scene object.
    /// </summary>
    public sealed class Host : Component;

    private UserData SignIn()
    {
        var account = _servers.Accounts.Login(User, Password)!;
        // The token is a real one from the server's accounts, so the web API accepts it. The
        // balances 1 and 2 are far from the server's 1,000,000 and 5,000,000, which makes a
        // replaced record easy to tell from the old one.
        var record = new UserData { Token = account.Token, Name = User, Gold = 1, BankCoin = 2 };
        HallCtx.USER_DATA = record;
        return record;
    }

    /// <summary>Runs a refresh to its end on frames of a tenth of a second of engine time per real millisecond or so.</summary>
    private void Run(IEnumerator refresh)
    {
        var routine = _host.GetComponent<Host>()!.StartRoutine(refresh);
        var watch = Stopwatch.StartNew();
        while (routine.IsRunning)
        {
            // The limit is real time, so a refresh that hangs fails the test instead of blocking
            // the run.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the refresh did not end");
            // A step adds a millisecond of engine time and the sleep takes about as long or longer
            // in real time. Larger steps could use up the refresh's fifteen seconds before the
            // server has answered over real HTTP.
            _world.Step(0.001f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Inactive panels are included so that a toast already hidden again still counts.
    /// </summary>
    private MessagePanel[] Toasts() => _world.FindObjectsOfType<MessagePanel>(includeInactive: true);

    [Fact]
    public void Refresh_a_replaces_the_record_with_the_servers_and_leaves_the_instance()
    {
        var before = SignIn();
        var instance = UserData.Format_FromLua("""{"Name": "kept"}""");
        Run(UserData.GetUserData());

        var now = HallCtx.USER_DATA!;
        // The refresh puts a new object in USER_DATA rather than filling the old one, so code
        // holding the earlier reference does not see the new balances.
        Assert.NotSame(before, now);
        Assert.Equal((User, before.Token), (now.Name, now.Token));
        Assert.Equal((1_000_000L, 5_000_000L), (now.Gold, now.BankCoin));
        Assert.Equal((1L, 2L), (before.Gold, before.BankCoin)); // an older reference keeps its values
        Assert.Same(instance, UserData.Instance);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void Refresh_a_shows_a_refusal_in_blue_and_keeps_the_record()
    {
        var before = SignIn();
        // The refusal is in the body's state, not in the HTTP status, which is 200.
        Platform.Http = new FakeHttpService { Handler = _ => HttpResponse.FromText(200, """{"state":2,"message":"系统维护中"}""") };
        Run(UserData.GetUserData());

        Assert.Same(before, HallCtx.USER_DATA);
        var toast = Assert.Single(Toasts());
        Assert.Equal(("系统维护中", new Color(0, 0, 1, 1)), (toast.Txt!.Value, toast.Txt.Color));
        // A refusal for another reason than the token must not send the player to the login scene.
        Assert.False(LostLogin.Pending);
    }

    [Fact]
    public void Refresh_a_refused_for_the_token_loses_the_login_without_a_toast()
    {
        var before = SignIn();
        // Replaces the token the server issued, so the real server refuses the request.
        before.Token = "0123456789abcdef0123456789abcdef";
        LostLogin.ResetForTests();
        try
        {
            Run(UserData.GetUserData());

            Assert.Empty(Toasts());
            // The refresh reports the loss but leaves USER_DATA alone; TakeReturn then hands over
            // the player's name and the text.
            Assert.Same(before, HallCtx.USER_DATA); // until the login scene takes it
            Assert.Equal(new LostLogin.Return(User, LostLogin.StaleLoginText), LostLogin.TakeReturn());
        }
        finally
        {
            LostLogin.ResetForTests();
        }
    }

    [Fact]
    public void Refresh_a_logs_a_failed_request_and_shows_nothing()
    {
        var before = SignIn();
        // Binding to port 0 makes the system pick a free port; after Stop nothing listens there,
        // so the connection is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerOverrides.SetPort("api", closedPort); // nothing answers there
        using var log = new LogCapture();
        Run(UserData.GetUserData());

        Assert.Same(before, HallCtx.USER_DATA);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(UserData.RequestFailedLog, StringComparison.Ordinal));
        Assert.Empty(Toasts());
    }

    [Fact]
    public void Refresh_b_replaces_both_the_record_and_the_instance()
    {
        var before = SignIn();
        Run(HallCtx.GetUserData());

        var now = HallCtx.USER_DATA!;
        Assert.NotSame(before, now);
        // Unlike refresh a, this one stores a single new object in both places.
        Assert.Same(now, UserData.Instance);
        Assert.Equal((before.Token, 1_000_000L), (now.Token, now.Gold));
    }

    [Fact]
    public void Refresh_b_ends_silently_on_a_refusal()
    {
        var before = SignIn();
        before.Token = "stale";
        Run(HallCtx.GetUserData());
        Assert.Same(before, HallCtx.USER_DATA);
        Assert.Null(UserData.Instance);
        Assert.Empty(Toasts());
    }

    /// <summary>
    /// The first column picks the refresh. The bodies arrive with HTTP 200 and fail later: a member
    /// that cannot be read, data that is missing or null, text that is not JSON, and a state that
    /// is no number.
    /// </summary>
    public static TheoryData<string, string> Replies => new()
    {
        { "a", """{"state": 1, "message": "ok", "data": {"Id": "x"}}""" },
        { "a", """{"state": 1, "message": "ok"}""" },
        { "b", """{"state": 1, "message": "ok", "data": {"Id": "x"}}""" },
        { "b", """{"state": 1, "message": "ok", "data": null}""" },
        { "b", "<html>not json</html>" },
        { "b", """{"state": "one"}""" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_success_whose_record_cannot_be_read_keeps_the_previous_record(string refresh, string body)
    {
        var before = SignIn();
        Platform.Http = new FakeHttpService { Handler = _ => HttpResponse.FromText(200, body) };
        Run(refresh == "a" ? UserData.GetUserData() : HallCtx.GetUserData());
        Assert.Same(before, HallCtx.USER_DATA);
        Assert.Empty(Toasts());
    }

    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    public void A_refresh_without_a_reply_gives_up_after_fifteen_seconds(string refresh)
    {
        var before = SignIn();
        var pending = new PendingHttp();
        Platform.Http = pending;
        using var log = new LogCapture();
        var routine = _host.GetComponent<Host>()!.StartRoutine(refresh == "a" ? UserData.GetUserData() : HallCtx.GetUserData());
        // Steps of 0.1 s bring engine time to 14.9 s, just short of the limit, and the next 0.2 s
        // pass it at 15.1 s. No real waiting is involved.
        _world.Run(14.9, 0.1f);
        Assert.True(routine.IsRunning);
        _world.Run(0.2, 0.1f);
        Assert.False(routine.IsRunning);
        Assert.True(pending.Cancelled);
        Assert.Same(before, HallCtx.USER_DATA);
        // Refresh a logs the timeout once; refresh b gives up without that line.
        Assert.Equal(refresh == "a" ? 1 : 0, log.Texts.Count(t => t == UserData.RequestFailedLog + HttpResponse.TimeoutError));
    }

    private sealed class PendingHttp : IHttpService
    {
        public bool Cancelled { get; private set; }

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
        {
            // The reply is never completed, not even on cancellation, which is just noted. The
            // refresh therefore has to end by its own time limit and cannot rely on the request
            // finishing.
            var reply = new TaskCompletionSource<HttpResponse>();
            cancel.Register(() => Cancelled = true);
            return reply.Task;
        }

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();
    }
}
