/*
 * Tests hall-mode bank transfers from end to end: the panel sends a request to a local API server,
 * then updates the user record and shows a toast. SignIn has to come before Show, because the
 * panel reads its balances and token from HallCtx.USER_DATA. RunToEnd then advances the world
 * until the transfer's routines have ended. The two timing tests swap the HTTP service for
 * PendingHttp, which never answers, and advance world time by fixed amounts.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Game.Default;
using Hall.Server.Hosting;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Panels;

/// <summary>The bank panel in hall mode against the local servers' web API, on free ports.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class UserBankWebTests : IAsyncLifetime
{
    private const string User = "test01";
    private const string Password = "123456";
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    private LocalServers _servers = null!;
    private readonly DesktopHttpService _http = new();
    private World _world = null!;

    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(ServicePorts.Api);

        _world = HallServers.ResetWorld(_http);
    }

    public async Task DisposeAsync()
    {
        await HallServers.StopAsync(_servers, _http);
    }

    /// <summary>Signs in on the server and keeps a record of the server's balances (1000000 in hand, 5000000 in the bank).</summary>
    private UserData SignIn()
    {
        // The login issues the token the panel will send. The balances are written by hand and
        // have to match the server's, or the expected sums in the tests no longer hold.
        var account = _servers.Accounts.Login(User, Password)!;
        var record = new UserData { Token = account.Token, Name = User, Gold = 1_000_000, BankCoin = 5_000_000 };
        HallCtx.USER_DATA = record;
        return record;
    }

    private UserBankPanel Show()
    {
        var panel = UserBankPanel.ShowUserBankPanel(Vector3.One, Vector3.One, Vector3.One)!;
        _world.Step(0.25f);
        return panel;
    }

    /// <summary>Steps short frames until no routine runs (the transfer and its refresh ended).</summary>
    private void RunToEnd()
    {
        // The reply arrives in real time while the panel's timeout runs in world time. Each turn
        // adds 1 ms to the world and sleeps at least 1 ms, so world time doesn't outrun the reply
        // and cause a false timeout. The 30 s limit keeps a stuck routine from hanging the run.
        var watch = Stopwatch.StartNew();
        do
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the transfer did not end");
            _world.Step(0.001f);
            Thread.Sleep(1);
        }
        while (_world.RunningRoutineCount > 0);
    }

    private (string, Color)[] Toasts() => _world.FindObjectsOfType<MessagePanel>(includeInactive: true)
        .Where(p => !p.IsDestroyed).Select(p => (p.Txt!.Value, p.Txt.Color)).ToArray();

    /// <summary>
    /// One press of plus selects 1000000 coins: a deposit turns 1000000 and 5000000 into 0 and
    /// 6000000, a withdrawal into 2000000 and 4000000.
    /// </summary>
    public static TheoryData<bool, string, long, long> Transfers => new()
    {
        { true, UserBankPanel.DepositDone, 0, 6_000_000 },
        { false, UserBankPanel.WithdrawDone, 2_000_000, 4_000_000 },
    };

    [Theory]
    [MemberData(nameof(Transfers))]
    public void A_transfer_shows_success_in_white_refreshes_the_record_and_shows_the_new_balances(bool deposit, string toast,
        long gold, long bank)
    {
        var before = SignIn();
        var panel = Show();
        panel.btnAddScore!.OnClick.Invoke(); // 1000000 coins
        (deposit ? panel.BtnSave : panel.BtnTake)!.OnClick.Invoke();
        RunToEnd();

        Assert.Equal([(toast, White)], Toasts());
        var now = HallCtx.USER_DATA!;
        // Success installs a new record object, while the failure tests check that the old one
        // stays.
        Assert.NotSame(before, now);
        Assert.Equal((gold, bank), (now.Gold, now.BankCoin));
        // Looks at the server's own account as well, so the result doesn't rest on the client's
        // record alone; the old token must still find it.
        var onServer = _servers.Accounts.FindByToken(before.Token)!;
        Assert.Equal((gold, bank), (onServer.Coin, onServer.BankCoin));
        Assert.Equal((HallCtx.GetCoinToMoneyString(gold), HallCtx.GetCoinToMoneyString(bank), "0"),
            (panel.CanSaveCoinCount!.Value, panel.CanTakeCoinCount!.Value, panel.textScore!.Value));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_refusal_shows_the_servers_message_in_red_and_keeps_the_record(bool deposit)
    {
        var before = SignIn();
        // Toggle 3 asks for the whole local balance. The inflated record gets it past the panel's
        // own check, and the server refuses 9000000 against 1000000 in hand, or 90000000 against
        // 5000000 in the bank.
        before.Gold = 9_000_000; // the record thinks there is more in hand than the server has
        before.BankCoin = 90_000_000;
        var panel = Show();
        panel.toggles[3]!.IsOn = true;
        (deposit ? panel.BtnSave : panel.BtnTake)!.OnClick.Invoke();
        RunToEnd();

        Assert.Equal([(deposit ? "携带金币不足" : "银行金币不足", Red)], Toasts());
        Assert.Same(before, HallCtx.USER_DATA);
        Assert.False(LostLogin.Pending);
        Assert.Equal(HallCtx.GetCoinToMoneyString(before.Gold), panel.CanSaveCoinCount!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refusal_of_the_token_loses_the_login_instead_of_a_toast(bool deposit)
    {
        SignIn();
        _servers.Accounts.Login(User, Password); // a second sign-in of the account: the token the panel sends is old
        // LostLogin holds static state, so it is cleared before the transfer and again in the
        // finally block, even if an assertion fails.
        LostLogin.ResetForTests();
        var panel = Show();
        panel.btnAddScore!.OnClick.Invoke();
        try
        {
            (deposit ? panel.BtnSave : panel.BtnTake)!.OnClick.Invoke();
            RunToEnd();

            Assert.Empty(Toasts());
            // The lost login keeps the account name and the reason for whoever takes it, and the
            // user record is cleared.
            Assert.Equal(new LostLogin.Return(User, LostLogin.StaleLoginText), LostLogin.TakeReturn());
            Assert.Null(HallCtx.USER_DATA);
            var account = _servers.Accounts.FindByName(User)!;
            // The refused request must not have moved any coins.
            Assert.Equal((1_000_000L, 5_000_000L), (account.Coin, account.BankCoin));
        }
        finally
        {
            LostLogin.ResetForTests();
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_request_that_reaches_no_server_shows_the_fixed_failure_names_the_network_and_only_the_deposit_logs_it(bool deposit, int logged)
    {
        var toast = (deposit ? UserBankPanel.DepositFailed : UserBankPanel.WithdrawFailed) + "\n" + UserBankPanel.NetworkFailed;
        var before = SignIn();
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing answers
        // there, so the connection fails without reaching a server.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ServerOverrides.SetPort("api", closedPort);
        var panel = Show();
        panel.btnAddScore!.OnClick.Invoke();
        // Capturing starts after the panel is shown, so only errors from the transfer are counted.
        using var log = new LogCapture();
        (deposit ? panel.BtnSave : panel.BtnTake)!.OnClick.Invoke();
        RunToEnd();

        Assert.Equal([(toast, Red)], Toasts());
        Assert.Same(before, HallCtx.USER_DATA);
        Assert.Equal(logged, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_transfer_without_a_reply_fails_after_ten_seconds()
    {
        var before = SignIn();
        var pending = new PendingHttp();
        Platform.Http = pending;
        var panel = Show();
        panel.btnAddScore!.OnClick.Invoke();
        panel.OnClick_BtnTake();
        // The limit is ten seconds of world time: nothing is reported at 9.9 s, and the failure
        // has appeared by 10.1 s.
        _world.Run(9.9, 0.1f);
        Assert.Empty(Toasts());
        _world.Run(0.2, 0.1f);

        Assert.Equal([(UserBankPanel.FailureText(isDeposit: false), Red)], Toasts());
        Assert.True(pending.Cancelled);
        // The request is cancelled on timeout and not sent a second time.
        Assert.Single(pending.Urls);
        Assert.StartsWith(ClientConfig.QuorvexAPI_URL + "?methods=WithdrawalsCoins&args=", pending.Urls[0], StringComparison.Ordinal);
        Assert.Same(before, HallCtx.USER_DATA);
    }

    [Fact]
    public void Closing_the_panel_during_a_transfer_drops_it_without_a_report()
    {
        var before = SignIn();
        Platform.Http = new PendingHttp();
        var panel = Show();
        panel.btnAddScore!.OnClick.Invoke();
        panel.OnClick_BtnSave();
        _world.Step(0.1f);
        panel.OnClick_BtnCancel();
        // Eleven seconds go past the ten-second timeout, so a routine that outlived the panel
        // would show its failure toast by now.
        _world.Run(11, 0.1f);

        Assert.Empty(Toasts());
        Assert.Equal(0, _world.RunningRoutineCount);
        Assert.Same(before, HallCtx.USER_DATA);
    }

    /// <summary>
    /// An HTTP service whose replies never complete. Cancelling only sets the flag and leaves the
    /// task pending, so the caller has to stop waiting by itself.
    /// </summary>
    private sealed class PendingHttp : IHttpService
    {
        public bool Cancelled { get; private set; }
        public List<string> Urls { get; } = [];

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
        {
            Urls.Add(request.Url);
            var reply = new TaskCompletionSource<HttpResponse>();
            cancel.Register(() => Cancelled = true);
            return reply.Task;
        }

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();
    }
}
