/*
 * Tests the push port over TCP connections: entering with a login token, notices on demand and by
 * timer, and messages that cannot be handled. ServerTest supplies the running servers, the clock
 * and the sign-in, and PacketClient plays the player's end. A client has to enter before it counts
 * in EnteredCount or is reached by Notify, so EnteredAsync does the sign-in, the connection and
 * the Enter together. Notices by timer follow the test's clock, while checks for silence wait in
 * real time.
 */
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

public sealed class PushServerTests : ServerTest
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Real time, since it waits on a socket: each check for silence costs this long, and a message
    /// arriving later would go unseen.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    protected override void Configure(LocalServerOptions options) => options.NoticeInterval = Interval;

    /// <summary>
    /// The caller owns the returned client and must dispose it.
    /// </summary>
    private async Task<PacketClient> EnteredAsync()
    {
        var token = await LoginAsync();
        var client = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));
        var reply = client.Enter(token);
        Assert.Equal(1, (int)reply["Status"]!);
        return client;
    }

    [Fact]
    public async Task Enter_with_the_login_token_is_answered_with_status_1_and_the_user_id()
    {
        var token = await LoginAsync();
        var id = (int)(await RecordAsync(token))["Id"]!;
        using var client = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));

        var reply = client.Enter(token);

        Assert.Equal(1, (int)reply["Status"]!);
        Assert.Equal(id, (int)reply["UserId"]!);
        Assert.Equal(1, Servers.Push.EnteredCount);
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("")]
    [InlineData(null)]
    public async Task Enter_with_a_wrong_token_is_refused_and_gets_no_notices(string? token)
    {
        await LoginAsync();
        using var client = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));

        var reply = client.Enter(token);

        Assert.Equal(2, (int)reply["Status"]!);
        Assert.Equal(ApiRefusal.BadToken, (string?)reply["Message"]);
        // Notify returns how many clients it reached; 0 shows that being connected without
        // entering is not enough.
        Assert.Equal(0, Servers.Push.Notify("不该收到"));
        Assert.True(client.NothingWithin(Quiet));
        // The same connection may enter once it has a good token.
        Assert.Equal(1, (int)client.Enter(await LoginAsync())["Status"]!);
    }

    [Fact]
    public async Task A_notice_on_demand_reaches_every_entered_client_with_its_fields()
    {
        using var first = await EnteredAsync();
        using var second = await EnteredAsync();
        using var idle = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));

        var reached = Servers.Push.Notify("恭喜玩家 \"幸运\" 赢得大奖", "Selvat", 3, 10001);

        // Three connections are open, but idle has not entered, so the count is two.
        Assert.Equal(2, reached);
        foreach (var client in new[] { first, second })
        {
            var message = client.Next();
            Assert.Equal(PushServer.NoticeCmd, (int)message["Cmd"]!);
            var data = (JObject)message["Data"]!;
            // The number 3 goes out as the string "3", and the id likewise. JValue equality
            // compares types too, so a JSON number would fail here.
            Assert.Equal(new JValue("3"), data["PlayCount"]);
            Assert.Equal(new JValue("Selvat"), data["GameCode"]);
            Assert.Equal(new JValue("10001"), data["UserId"]);
            Assert.Equal(new JValue("恭喜玩家 \"幸运\" 赢得大奖"), data["Text"]);
        }
        Assert.True(idle.NothingWithin(Quiet));
    }

    [Fact]
    public async Task The_timer_sends_the_stored_notices_in_turn()
    {
        using var client = await EnteredAsync();

        // Stops one second short of the interval to show that nothing comes early. The next second
        // completes it, and two more intervals bring the notices due at 60 and 90 seconds.
        Clock.Advance(Interval - TimeSpan.FromSeconds(1));
        Assert.True(client.NothingWithin(Quiet));
        Clock.Advance(TimeSpan.FromSeconds(1));
        Clock.Advance(Interval);
        Clock.Advance(Interval);

        var notices = Enumerable.Range(0, 3).Select(_ => client.Next()).ToList();
        Assert.All(notices, n => Assert.Equal(PushServer.NoticeCmd, (int)n["Cmd"]!));
        Assert.All(notices, n => Assert.Equal("System", (string?)n["Data"]!["GameCode"]));
        // Two notices are stored, so the third sending starts again at the first.
        Assert.Equal(
            ["欢迎来到游戏大厅，祝您游戏愉快！", "第二条公告", "欢迎来到游戏大厅，祝您游戏愉快！"],
            notices.Select(n => (string)n["Data"]!["Text"]!));
    }

    [Fact]
    public async Task Unreadable_and_unknown_messages_are_dropped_and_the_connection_goes_on()
    {
        var token = await LoginAsync();
        using var client = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));

        // Four messages to drop: text that is no JSON, JSON that is no object, an object without a
        // command, and a command with no handler.
        client.SendRaw("not json at all");
        client.SendRaw("[1,2,3]");
        client.SendRaw("""{"Data":{}}""");
        client.Send(12345, new JObject());

        // Sent last on the same connection, so its answer shows that the connection survived the
        // others, and the log is read only after it.
        Assert.Equal(1, (int)client.Enter(token)["Status"]!);
        Assert.Contains(LogLines, l => l.StartsWith("[push] unreadable message", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.StartsWith("[push] no handler for command 12345", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_client_that_leaves_is_forgotten()
    {
        var client = await EnteredAsync();

        client.Dispose();

        // The server notices the closed connection in its own time, so the count is polled for up
        // to 15 seconds instead of read once.
        Assert.True(SpinWait.SpinUntil(() => Servers.Push.EnteredCount == 0, TimeSpan.FromSeconds(15)));
        Assert.Equal(0, Servers.Push.Notify("无人"));
    }

    [Theory]
    [InlineData("bjl")]
    [InlineData("lh")]
    [InlineData("dx")]
    [InlineData("brnn")]
    [InlineData("chat")]
    public async Task The_script_driven_game_ports_and_the_chat_port_answer_enter(string name)
    {
        var token = await LoginAsync();
        using var client = await PacketClient.ConnectAsync(Servers.Port(name));

        // The refusal must leave the connection usable, as the second Enter goes over the same
        // one.
        Assert.Equal(2, (int)client.Enter("wrong")["Status"]!);
        Assert.Equal(1, (int)client.Enter(token)["Status"]!);
    }

    [Fact]
    public async Task The_chat_port_also_reads_the_command_from_action()
    {
        var token = await LoginAsync();
        using var client = await PacketClient.ConnectAsync(Servers.Port("chat"));

        // The command number travels in Action instead of Cmd, yet the reply names it in Cmd.
        client.Send(new JObject { ["Action"] = 10000, ["Data"] = new JObject { ["Token"] = token } });

        var reply = client.Next();
        Assert.Equal(10000, (int)reply["Cmd"]!);
        Assert.Equal(1, (int)reply["Data"]!["Status"]!);
    }
}
