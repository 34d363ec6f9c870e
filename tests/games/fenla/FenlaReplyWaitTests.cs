/*
 * Exercises ReplyWait, the routine that sends a request and waits for its reply, and FenlaReply,
 * which copies a join-desk reply into Context_Fenla. No socket takes part: World.Step moves the
 * clock, and calling NetManager.HandleCmd plays the part of an arriving message. A wait enters its
 * handler in NetManager.CmdMap when it starts, the handler stores the message, and Result changes
 * only when a later step resumes the routine. The wait tests therefore start a wait, deliver or
 * withhold a message, step, and only then read the outcome.
 */
using Assets.Code.Fenla;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla;

/// <summary>Request-and-reply waits on the hand-driven clock, and what a reply may change.</summary>
public sealed class FenlaReplyWaitTests : FenlaTest
{
    private readonly List<int> _sent = new();

    /// <summary>
    /// StartRoutine runs the wait up to its first pause, so on return the handler is registered and
    /// the request callback has been called. Tests can deliver a reply straight away, without a
    /// step in between.
    /// </summary>
    private ReplyWait Start(int cmd, float timeOut)
    {
        var wait = new ReplyWait(cmd, timeOut);
        World.StartRoutine(wait.Run(() => _sent.Add(cmd)));
        return wait;
    }

    private static JObject Reply(int cmd, string data) => CmdMessage.Create(cmd, JObject.Parse(data));

    [Fact]
    public void The_handler_is_registered_before_the_request_goes_and_a_reply_ends_the_wait_next_frame()
    {
        var wait = new ReplyWait(UserCmd.UserJoinRoom, 10f);
        var registeredAtSend = false;
        // The callback looks into CmdMap at the moment of sending. With the opposite order a quick
        // reply could arrive before its handler exists and be lost.
        World.StartRoutine(wait.Run(() => registeredAtSend = NetManager.CmdMap.ContainsKey(UserCmd.UserJoinRoom)));
        Assert.True(registeredAtSend);
        World.Step(Frame, 5);
        Assert.Equal(ReplyWaitResult.Waiting, wait.Result);

        // as the socket thread would: the handler only stores the message
        NetManager.HandleCmd(UserCmd.UserJoinRoom, Reply(UserCmd.UserJoinRoom, """{"Status": 1, "Message": "ok"}"""));
        Assert.Equal(ReplyWaitResult.Waiting, wait.Result);
        World.Step(Frame);

        Assert.Equal(ReplyWaitResult.Replied, wait.Result);
        Assert.True(wait.Succeeded);
        Assert.Equal("ok", wait.Message);
        Assert.Empty(NetManager.CmdMap); // reply and close handlers are both gone
    }

    [Fact]
    public void Without_a_reply_the_wait_ends_at_its_time_out_and_a_late_reply_finds_no_handler()
    {
        var wait = Start(UserCmd.UserJoinDesk, ReplyWait.RejoinTimeOut);
        World.Step(0.1f, 99); // 9.9 s
        Assert.Equal(ReplyWaitResult.Waiting, wait.Result);
        // 99 steps reached 9.9 s and these two reach about 10.1 s. Going past the limit instead of
        // landing on it keeps the rounding of 0.1 out of the result.
        World.Step(0.1f, 2);
        Assert.Equal(ReplyWaitResult.TimedOut, wait.Result);
        Assert.False(wait.Succeeded);

        // The time-out has taken the handler out of the map, so this message is only logged with
        // its command number, and Reply stays null.
        NetManager.HandleCmd(UserCmd.UserJoinDesk, Reply(UserCmd.UserJoinDesk, """{"Status": 1}"""));
        Assert.Contains("没有找到对应的指令响应:10007", Logged);
        Assert.Null(wait.Reply);
    }

    /// <summary>
    /// Pairs each constant with the seconds it must stand for, so a changed constant fails here.
    /// </summary>
    [Theory]
    [InlineData(ReplyWait.TileEnterTimeOut, 15f)]
    [InlineData(ReplyWait.ReconnectEnterTimeOut, 5f)]
    [InlineData(ReplyWait.TileConnectTimeOut, 8f)]
    [InlineData(ReplyWait.RejoinTimeOut, 10f)]
    public void Each_wait_runs_its_own_time(float timeOut, float seconds)
    {
        var wait = Start(UserCmd.EnterGame, timeOut);
        // For 15 s this is 15 / 0.5 - 1 = 29 steps, which end at 14.5 s with the wait still open;
        // the two steps below end at 15.5 s.
        World.Step(0.5f, (int)(seconds / 0.5f) - 1);
        Assert.Equal(ReplyWaitResult.Waiting, wait.Result);
        World.Step(0.5f, 2);
        Assert.Equal(ReplyWaitResult.TimedOut, wait.Result);
    }

    [Fact]
    public void A_close_notice_ends_a_wait_that_watches_it()
    {
        var watching = Start(UserCmd.EnterGame, 15f);
        World.Step(Frame);
        NetManager.HandleCmd(NetManager.CMD_CLOSE, null);
        World.Step(Frame);

        Assert.Equal(ReplyWaitResult.Closed, watching.Result);
        Assert.False(watching.Succeeded);
        // A close has to take the reply handler out as well, or a later message for the command
        // would still reach a finished wait.
        Assert.False(NetManager.CmdMap.ContainsKey(UserCmd.EnterGame));
    }

    [Fact]
    public void A_wait_leaves_notice_2_to_its_handler_and_still_ends_on_the_close()
    {
        var closes = 0;
        // Registered before the wait, so the wait has to put its own close handler beside this one
        // and remove only its own at the end. The count of 1 shows that this handler still ran,
        // and the key is still in the map afterwards.
        NetManager.Add(NetManager.CMD_CLOSE, _ => { closes++; return false; });
        var wait = Start(UserCmd.UserStorageCoins, 15f);
        NetManager.HandleCmd(NetManager.CMD_CLOSE, null);
        World.Step(Frame);

        Assert.Equal(1, closes);
        Assert.Equal(ReplyWaitResult.Closed, wait.Result);
        Assert.True(NetManager.CmdMap.ContainsKey(NetManager.CMD_CLOSE));
    }

    [Fact]
    public void A_handler_registered_by_someone_else_after_the_wait_is_not_removed_when_it_ends()
    {
        var wait = Start(UserCmd.EnterGame, 1f);
        var other = 0;
        NetManager.Add(UserCmd.EnterGame, _ => { other++; return true; });
        // Three steps make 1.5 s, past the 1 s limit. Ending must remove the wait's own handler
        // and not whatever the command holds by then, otherwise the reply below would leave other
        // at 0.
        World.Step(0.5f, 3);
        Assert.Equal(ReplyWaitResult.TimedOut, wait.Result);

        NetManager.HandleCmd(UserCmd.EnterGame, Reply(UserCmd.EnterGame, """{"Status": 1}"""));
        Assert.Equal(1, other);
    }

    /// <summary>
    /// Each row is the raw message, the expected success and the expected text. The string "1" and
    /// the float 1.0 fail although both could be converted to 1. Message is read whatever the
    /// status is, and comes out empty when it is missing or null or when Data is no object.
    /// </summary>
    public static TheoryData<string, bool, string> Replies => new()
    {
        { """{"Cmd": 10000, "Data": {"Status": 1, "Message": "欢迎"}}""", true, "欢迎" },
        { """{"Cmd": 10000, "Data": {"Status": 0, "Message": "金币不足"}}""", false, "金币不足" },
        { """{"Cmd": 10000, "Data": {"Status": "1"}}""", false, "" },
        { """{"Cmd": 10000, "Data": {"Status": 1.0}}""", false, "" },
        { """{"Cmd": 10000, "Data": {"Message": "no status"}}""", false, "no status" },
        { """{"Cmd": 10000, "Data": "Status 1"}""", false, "" },
        { """{"Cmd": 10000}""", false, "" },
        { """{"Cmd": 10000, "Data": {"Status": 1, "Message": null}}""", true, "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_an_integer_status_1_in_an_object_is_success(string text, bool success, string message)
    {
        var wait = Start(UserCmd.EnterGame, 15f);
        NetManager.HandleCmd(UserCmd.EnterGame, CmdMessage.ParseText(text));
        World.Step(Frame);

        // A refusal is still a reply: every row ends as Replied, and Succeeded alone tells the
        // outcomes apart.
        Assert.Equal(ReplyWaitResult.Replied, wait.Result);
        Assert.Equal(success, wait.Succeeded);
        Assert.Equal(message, wait.Message);
    }

    [Fact]
    public void A_failed_enter_reply_shows_its_text_and_leaves_the_room_tables_alone()
    {
        // The reply carries rates and shoot times that differ from those in force, so reading them
        // despite Status 0 would show in the last two asserts.
        var wait = Start(UserCmd.EnterGame, 15f);
        NetManager.HandleCmd(UserCmd.EnterGame, Reply(UserCmd.EnterGame,
            """{"Status": 0, "Message": "维护中", "LevelCoinRate": [5, 5, 5, 5], "FastShootMs": 200, "SlowShootMs": 600}"""));
        World.Step(Frame);

        Assert.False(wait.Succeeded);
        Assert.Equal("维护中", wait.Message);
        // callers read the tables only from a successful reply
        if (wait.Succeeded) Fenla_LevelInfo.FromEnterGame(FenlaReply.DataOf(wait.Reply));
        Assert.Equal(10000, Fenla_LevelInfo.RateOf(0));
        Assert.Equal(0.3f, Context_Fenla.FastShootTime);
    }

    [Fact]
    public void A_successful_join_desk_reply_sets_seat_desk_and_background_over_earlier_ones()
    {
        // All three start with values unlike the reply's. SceneID goes from 2 to 0, which shows
        // that 0 is a real value and not taken as missing.
        Context_Fenla.OrderID = 1;
        Context_Fenla.DeskID = 9;
        Context_Fenla.SceneID = 2;

        Assert.True(FenlaReply.ApplyJoinDesk(Reply(UserCmd.UserJoinDesk, """{"Status": 1, "DeskID": 12, "OrderID": 3, "SceneID": 0}""")));

        Assert.Equal((12, 3, 0), (Context_Fenla.DeskID, Context_Fenla.OrderID, Context_Fenla.SceneID));
    }

    /// <summary>
    /// Each row breaks one condition: status 0 or absent, OrderID missing, a string, or outside the
    /// seats (4 and -1), a fractional SceneID, and a DeskID above the int limit of 2147483647.
    /// DeskID is valid in the other rows, so the checks must all pass before the first field is
    /// written.
    /// </summary>
    [Theory]
    [InlineData("""{"Status": 0, "DeskID": 12, "OrderID": 3, "SceneID": 1}""")]
    [InlineData("""{"DeskID": 12, "OrderID": 3, "SceneID": 1}""")]
    [InlineData("""{"Status": 1, "DeskID": 12, "SceneID": 1}""")]
    [InlineData("""{"Status": 1, "DeskID": 12, "OrderID": "3", "SceneID": 1}""")]
    [InlineData("""{"Status": 1, "DeskID": 12, "OrderID": 3, "SceneID": 1.5}""")]
    [InlineData("""{"Status": 1, "DeskID": 12, "OrderID": 4, "SceneID": 1}""")]
    [InlineData("""{"Status": 1, "DeskID": 12, "OrderID": -1, "SceneID": 1}""")]
    [InlineData("""{"Status": 1, "DeskID": 99999999999, "OrderID": 3, "SceneID": 1}""")]
    public void A_failed_or_incomplete_join_desk_reply_changes_nothing(string data)
    {
        Context_Fenla.OrderID = 2;
        Context_Fenla.DeskID = 5;
        Context_Fenla.SceneID = 1;

        Assert.False(FenlaReply.ApplyJoinDesk(Reply(UserCmd.UserJoinDesk, data)));
        Assert.False(FenlaReply.ApplyJoinDesk(null));

        Assert.Equal((5, 2, 1), (Context_Fenla.DeskID, Context_Fenla.OrderID, Context_Fenla.SceneID));
    }

    [Fact]
    public void A_wait_needs_a_positive_time_out()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReplyWait(UserCmd.EnterGame, 0f));
        // NaN compares false with every number, so a check written as timeOut <= 0 would let it
        // through, and the elapsed time could never reach it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReplyWait(UserCmd.EnterGame, float.NaN));
    }
}
