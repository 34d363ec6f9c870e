/*
 * Exercises the static Poker_NetManager against the test host's Peer server: requests going out,
 * replies dispatched by command number, and connections opening, closing and stopping. A typical
 * test sets the peer's answer, calls Connect, registers a handler, sends, and then polls with
 * WaitFor, because replies are handled on a receive thread. Handlers hand their payload over
 * through a StrongBox or a shared local that is read and written with volatile or interlocked
 * calls. Registration comes before sending, since a reply without a handler is logged and dropped.
 * To show that nothing happens, a test first waits a fixed time or for a log line.
 */
using System.Collections;
using Assets.Code.Poker;
using Brisk_IOCP;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Poker;

public class Poker_NetManagerTests : PokerNetTestHost
{
    /// <summary>Registers a one-shot handler of <paramref name="cmd"/> that keeps what it receives.</summary>
    private static StrongBox<object?> Catch(int cmd)
    {
        var box = new StrongBox<object?>();
        // The handler runs on the receive thread, so the write is volatile and pairs with the
        // Volatile.Read in the callers' wait conditions. Returning true marks the command as
        // handled and ends the registration.
        Poker_NetManager.Add(cmd, d => { Volatile.Write(ref box.Value, d); return true; });
        return box;
    }

    private sealed class StrongBox<T>
    {
        /// <summary>
        /// This has to be a field, because Volatile.Read and Volatile.Write take it by ref. Null
        /// means that nothing has been delivered yet, so a null payload would look like no call.
        /// </summary>
        public T? Value;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes a name and this switch
    /// turns it into the call. The names must match the InlineData rows exactly.
    /// </summary>
    private static void SendBy(string sender)
    {
        switch (sender)
        {
            case "EnterGame": Poker_NetManager.EnterGame("t"); break;
            case "LeaveGame": Poker_NetManager.LeaveGame("t"); break;
            case "EnterSite": Poker_NetManager.EnterSite("t", 2); break;
            case "ExitSite": Poker_NetManager.ExitSite("t"); break;
            case "GetGameData": Poker_NetManager.GetGameData("t", 50); break;
            case "DrawCard": Poker_NetManager.DrawCard("t", new[] { 1, 0, 0, 1, 1 }); break;
            case "CollectScore": Poker_NetManager.CollectScore("t"); break;
            case "NextRound": Poker_NetManager.NextRound("t"); break;
            case "GuessEnter": Poker_NetManager.GuessEnter("t", 20); break;
            case "GuessBet": Poker_NetManager.GuessBet("t", 1); break;
            case "GetGameLog": Poker_NetManager.GetGameLog("t"); break;
            // SendCmd is given no token here. It takes the one of the signed-in user, which is why
            // the matching row expects "tok-poker" instead of "t".
            case "Hold with the user's token": Poker_NetManager.SendCmd(Poker_UserCmd.HoldRoom); break;
            case "Send with a filler":
                // The filler runs on the data object after the token has been put in, so the
                // expected row reads Token, Bet, ReqId.
                Poker_NetManager.Send(Poker_UserCmd.GetGameData, "t", d => { d["Bet"] = 5; d["ReqId"] = "0123456789abcdef0123456789abcdef"; });
                break;
            case "SendCmd keeps the filler's order":
                // The two fields are set in the opposite order to the case above, so a sender that
                // sorted or fixed the field order would fail one of the two rows.
                Poker_NetManager.SendCmd(Poker_UserCmd.GuessEnter, d => { d["ReqId"] = "r"; d["Bet"] = 7; });
                break;
            // A misspelt row name fails here at once instead of as a timeout while waiting for a
            // request.
            default: throw new ArgumentException(sender);
        }
    }

    /// <summary>
    /// A row holds the sender's name, the expected command number and the expected Data object. The
    /// order of the properties in the JSON text counts, because the test compares the property
    /// names as a sequence.
    /// </summary>
    [Theory]
    [InlineData("EnterGame", 10000, """{"Token":"t"}""")]
    [InlineData("LeaveGame", 10001, """{"Token":"t"}""")]
    [InlineData("EnterSite", 10008, """{"Token":"t","Level":2}""")]
    [InlineData("ExitSite", 10009, """{"Token":"t"}""")]
    [InlineData("GetGameData", 10002, """{"Token":"t","Bet":50}""")]
    [InlineData("DrawCard", 10010, """{"Token":"t","Holds":[1,0,0,1,1]}""")]
    [InlineData("CollectScore", 10011, """{"Token":"t"}""")]
    [InlineData("NextRound", 10012, """{"Token":"t"}""")]
    [InlineData("GuessEnter", 10013, """{"Token":"t","Bet":20}""")]
    [InlineData("GuessBet", 10003, """{"Token":"t","Size":1}""")]
    [InlineData("GetGameLog", 10006, """{"Token":"t"}""")]
    [InlineData("Hold with the user's token", 10014, """{"Token":"tok-poker"}""")]
    [InlineData("Send with a filler", 10002, """{"Token":"t","Bet":5,"ReqId":"0123456789abcdef0123456789abcdef"}""")]
    [InlineData("SendCmd keeps the filler's order", 10013, """{"Token":"tok-poker","ReqId":"r","Bet":7}""")]
    public void Each_request_carries_its_command_and_the_token_first_then_its_fields_in_order(string sender, int cmd, string data)
    {
        Connect();
        SendBy(sender);
        WaitFor(() => Received().Length == 1, "request arrived");

        var message = Received()[0].Message;
        Assert.Equal(new[] { "Cmd", "Data" }, message.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Integer, message["Cmd"]!.Type);
        Assert.Equal(cmd, message["Cmd"]!.Value<int>());
        var expected = JObject.Parse(data);
        var sent = (JObject)message["Data"]!;
        // JToken.DeepEquals ignores the order of an object's properties, so the names are compared
        // in sequence first and the values afterwards.
        Assert.Equal(expected.Properties().Select(p => p.Name), sent.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(expected, sent), sent.ToString());
    }

    [Fact]
    public void Without_a_signed_in_user_the_token_is_null_and_without_a_connection_nothing_is_sent()
    {
        Context.USER_DATA = null;
        Connect();
        Poker_NetManager.SendCmd(Poker_UserCmd.EnterGame);
        WaitFor(() => Received().Length == 1, "request arrived");
        // The key must be present with a JSON null. If it were left out, the indexer would give a
        // C# null and reading Type would throw.
        Assert.Equal(JTokenType.Null, Received()[0].Data["Token"]!.Type);

        Poker_NetManager.Stop();
        Poker_NetManager.EnterGame("t");
        Poker_NetManager.SendCmd(Poker_UserCmd.EnterGame);
        // Nothing can be awaited when no message is expected, so the two sends get 200 ms to show
        // up. The count must stay at the one request made before the stop.
        Thread.Sleep(200);
        Assert.Single(Received());
    }

    [Fact]
    public void A_reply_reaches_its_handler_whole_once_and_the_next_reply_of_that_command_is_logged_and_dropped()
    {
        Answer(Poker_UserCmd.EnterGame, new JObject { ["Status"] = 1, ["Message"] = "好", ["HoldRemain"] = 2 });
        Connect();
        // The handler is registered before the request goes out. In the other order a fast reply
        // could arrive first, find no handler and be dropped.
        var got = Catch(Poker_UserCmd.EnterGame);
        Poker_NetManager.EnterGame("t");
        WaitFor(() => Volatile.Read(ref got.Value) is not null, "reply");

        var reply = Assert.IsType<JObject>(got.Value);
        Assert.Equal(10000, reply["Cmd"]!.Value<int>());
        Assert.Equal(1, reply["Data"]!["Status"]!.Value<int>());
        Assert.Equal("好", reply["Data"]!["Message"]!.Value<string>());

        // Emptying the box makes a second delivery visible. The one-shot handler was used up by
        // the first reply, so the second one ends in the warning, and waiting for that warning
        // proves it was processed before the box is checked.
        got.Value = null;
        Poker_NetManager.EnterGame("t");
        WaitFor(() => LoggedLine(LogLevel.Warning, "没有找到对应的指令响应:10000"), "no-handler log");
        Assert.Null(got.Value);
        Assert.NotNull(Poker_NetManager.Client);
    }

    [Fact]
    public void Only_the_second_of_two_registrations_sees_the_reply()
    {
        // 12345678901 is above int.MaxValue (2147483647), so the coin value also shows that large
        // numbers come through whole when read as long.
        Answer(Poker_UserCmd.ExitSite, new JObject { ["Coin"] = 12345678901L });
        Connect();
        var first = Catch(Poker_UserCmd.ExitSite);
        var second = Catch(Poker_UserCmd.ExitSite);
        Poker_NetManager.ExitSite("t");
        WaitFor(() => Volatile.Read(ref second.Value) is not null, "reply");
        // The second handler has its reply by now; the extra 100 ms would let a late call of the
        // first one show up.
        Thread.Sleep(100);
        Assert.Null(first.Value);
        Assert.Equal(12345678901L, ((JObject)second.Value!)["Data"]!["Coin"]!.Value<long>());
    }

    [Fact]
    public void A_listener_stays_for_every_reply_until_it_is_removed()
    {
        Answer(Poker_UserCmd.NextRound, new JObject { ["Status"] = 1 });
        Connect();
        var count = 0;
        // Unlike Add, Listen keeps its callback after a reply, so a single registration counts
        // both answers. The increment is interlocked because it happens off the test thread.
        Poker_NetManager.Listen(Poker_UserCmd.NextRound, _ => Interlocked.Increment(ref count));
        Poker_NetManager.NextRound("t");
        Poker_NetManager.NextRound("t");
        WaitFor(() => Volatile.Read(ref count) == 2, "two replies");

        Poker_NetManager.Sub(Poker_UserCmd.NextRound);
        Poker_NetManager.NextRound("t");
        // The third reply has to reach the no-handler warning before the count is checked;
        // otherwise an unchanged 2 could just mean that the reply was still on its way.
        WaitFor(() => LoggedLine(LogLevel.Warning, "没有找到对应的指令响应:10012"), "no-handler log");
        Assert.Equal(2, count);
    }

    [Fact]
    public void A_handler_that_registers_again_for_its_own_command_keeps_the_new_handler()
    {
        Answer(Poker_UserCmd.GuessBet, new JObject { ["Status"] = 1 });
        Connect();
        var second = new StrongBox<object?>();
        // The outer handler registers its successor while it is itself being run, then returns
        // true to end its own registration. That ending must not take the new handler with it, or
        // the second reply would be dropped and the last wait would time out.
        Poker_NetManager.Add(Poker_UserCmd.GuessBet, _ =>
        {
            Poker_NetManager.Add(Poker_UserCmd.GuessBet, d => { Volatile.Write(ref second.Value, d); return true; });
            return true;
        });
        Poker_NetManager.GuessBet("t", 0);
        WaitFor(() => Received().Length == 1, "first request");
        Poker_NetManager.GuessBet("t", 1);
        WaitFor(() => Volatile.Read(ref second.Value) is not null, "the second reply reached the new handler");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_connection_goes_on()
    {
        Answer(Poker_UserCmd.DrawCard, new JObject { ["Status"] = 1 });
        Connect();
        Poker_NetManager.Add(Poker_UserCmd.DrawCard, _ => throw new InvalidOperationException("broken"));
        Poker_NetManager.DrawCard("t", new[] { 0, 0, 0, 0, 0 });
        // Waiting for the failure log makes sure the first reply is finished with. Registering the
        // new handler earlier could let it catch that first reply instead of the next one.
        WaitFor(() => LoggedStart(LogLevel.Error, "Poker_NetManager: the handler of command 10010 failed"), "failure log");

        var got = Catch(Poker_UserCmd.DrawCard);
        Poker_NetManager.DrawCard("t", new[] { 1, 1, 1, 1, 1 });
        WaitFor(() => Volatile.Read(ref got.Value) is not null, "the next reply");
        Assert.NotNull(Poker_NetManager.Client);
    }

    /// <summary>
    /// The rows cover text that is not JSON, an array as root, a missing, null, quoted, fractional
    /// or too large Cmd, and text after the closing brace. "10000" in quotes is not converted to a
    /// number, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[10000, {}]")]
    [InlineData("""{"Data":{"Status":1}}""")]
    [InlineData("""{"Cmd":null,"Data":{}}""")]
    [InlineData("""{"Cmd":"10000","Data":{}}""")]
    [InlineData("""{"Cmd":10000.5,"Data":{}}""")]
    [InlineData("""{"Cmd":99999999999,"Data":{}}""")]
    [InlineData("""{"Cmd":10000,"Data":{}} trailing""")]
    public void An_unreadable_message_is_logged_and_dropped_and_the_next_reply_still_arrives(string text)
    {
        // The bad text is sent in answer to GetGameLog, while the handler waits for EnterGame,
        // 10000. Rows that mention 10000 would reach that handler if they were read leniently, and
        // the null check after the drop log would catch it.
        AnswerRaw(Poker_UserCmd.GetGameLog, text);
        Answer(Poker_UserCmd.EnterGame, new JObject { ["Status"] = 1 });
        Connect();
        var entered = Catch(Poker_UserCmd.EnterGame);
        Poker_NetManager.GetGameLog("t");
        WaitFor(() => LoggedStart(LogLevel.Error, "Poker_NetManager: dropped a message that could not be read"), "drop log");
        Assert.Null(entered.Value);

        Poker_NetManager.EnterGame("t");
        WaitFor(() => Volatile.Read(ref entered.Value) is not null, "the next reply");
        Assert.NotNull(Poker_NetManager.Client);
        // Still one connection at the server, so the bad message neither ended the stream nor
        // caused a reconnect.
        Assert.Single(Peer.Connections);
    }

    [Fact]
    public void A_message_of_an_unknown_command_is_logged_and_dropped()
    {
        Connect();
        // The peer sends this without any request, so the dispatch goes by the Cmd in the message
        // alone.
        Peer.Broadcast(12345, new JObject { ["Status"] = 1 });
        WaitFor(() => LoggedLine(LogLevel.Warning, "没有找到对应的指令响应:12345"), "no-handler log");
        Assert.NotNull(Poker_NetManager.Client);
    }

    [Fact]
    public void Backslash_u_escapes_of_either_case_are_decoded_before_the_text_is_read()
    {
        // "\U6E38" is no JSON escape: only the decoding before parsing makes this message readable.
        AnswerRaw(Poker_UserCmd.EnterGame, """{"Cmd":10000,"Data":{"Status":0,"Message":"\u8fdb\u5165\U6E38\u620F\u5931\u8D25"}}""");
        Connect();
        var got = Catch(Poker_UserCmd.EnterGame);
        Poker_NetManager.EnterGame("t");
        WaitFor(() => Volatile.Read(ref got.Value) is not null, "reply");
        Assert.Equal("进入游戏失败", ((JObject)got.Value!)["Data"]!["Message"]!.Value<string>());
    }

    /// <summary>A request routine as the machine runs them: register, send, poll once a frame against a limit.</summary>
    private sealed class Requester : Component
    {
        public JObject? Reply;
        /// <summary>
        /// -1 means the routine is still running. It is set to the engine clock as the last step,
        /// so a value of 0 or more also tells that Reply has been written.
        /// </summary>
        public double EndedAt = -1;

        public IEnumerator Request(int cmd, float limit)
        {
            JObject? stored = null;
            // The receive thread only fills this local; Reply is copied from it later by the
            // routine itself, which runs with the stepped frames.
            Poker_NetManager.Add(cmd, d => { Volatile.Write(ref stored, (JObject)d!); return true; });
            Poker_NetManager.SendCmd(cmd);
            var waited = 0f;
            while (Volatile.Read(ref stored) is null && waited < limit)
            {
                yield return null;
                // The time is added after the yield, so it is that of the frame that just passed.
                // The wait can therefore overrun its limit by a part of a frame, but cannot end
                // early.
                waited += Time.DeltaTime;
            }
            Reply = stored;
            EndedAt = Time.Elapsed;
        }
    }

    [Fact]
    public void A_main_thread_routine_picks_up_the_stored_reply_and_a_silent_server_ends_it_by_its_limit_on_the_game_clock()
    {
        Answer(Poker_UserCmd.EnterSite, new JObject { ["Status"] = 1, ["Gaming"] = 1, ["RoomNo"] = 7 });
        Connect();
        var requester = new SceneObject("requester").AddComponent<Requester>();

        requester.StartRoutine(requester.Request(Poker_UserCmd.EnterSite, 8f));
        StepUntil(() => requester.EndedAt >= 0);
        Assert.Equal(7, requester.Reply!["Data"]!["RoomNo"]!.Value<int>());

        // nothing answers 10009: the wait ends after 8 s of engine time, however long the frames took
        var startedAt = Time.Elapsed;
        // Without this reset the next StepUntil would see the first routine's end time and return
        // at once.
        requester.EndedAt = -1;
        requester.StartRoutine(requester.Request(Poker_UserCmd.ExitSite, 8f));
        StepUntil(() => requester.EndedAt >= 0, maxSeconds: 20f);
        // Reply held the answer with RoomNo 7 from the first routine, so null here shows that the
        // second one ran to its end and stored its empty result.
        Assert.Null(requester.Reply);
        // Both times come from the engine clock. The two extra frames allow for the frame in which
        // the routine starts and the one in which it passes the limit.
        Assert.InRange(requester.EndedAt - startedAt, 8.0, 8.0 + 2 * Frame);
    }

    [Fact]
    public void Connecting_uses_the_configured_port_and_reports_true()
    {
        var client = Connect();
        Assert.Same(client, Poker_NetManager.Client);
        Assert.True(client.Connected);
        Assert.Equal(Peer.Port, Poker_NetManager.PORT);
        Assert.Equal(ClientConfig.APIServer, Poker_NetManager.HOST);
        Assert.Single(Peer.Connections);
    }

    [Fact]
    public void A_refused_connect_is_logged_and_reported_as_false_once()
    {
        // The port is noted before the peer stops and is then configured again, so the connect
        // goes to an address where the peer no longer listens.
        var closedPort = Peer.Port;
        Peer.Stop();
        ServerOverrides.SetPort("poker", closedPort);
        var results = new List<object?>();
        // Listen is used instead of Add so that a second report would be recorded too. The list is
        // locked because the report may come from another thread.
        Poker_NetManager.Listen(Poker_NetManager.CMD_OPEN, d => { lock (results) results.Add(d); });
        Poker_NetManager.Open();
        WaitFor(() => { lock (results) return results.Count == 1; }, "connect result");
        Thread.Sleep(200);

        lock (results) Assert.Equal(new object?[] { false }, results);
        Assert.Null(Poker_NetManager.Client);
        Assert.True(LoggedStart(LogLevel.Error, "Poker_NetManager: connecting to 127.0.0.1:" + closedPort + " failed"));
    }

    [Fact]
    public void Opening_again_makes_the_new_connection_current_and_leaves_the_old_one_open()
    {
        var first = Connect();
        var second = Connect();
        Assert.NotSame(first, second);
        Assert.Same(second, Poker_NetManager.Client);
        Assert.True(first.Connected);
        WaitFor(() => Peer.Connections.Count == 2, "two connections");

        // the transport ending the old connection is no close of the current one
        var closed = Catch(Poker_NetManager.CMD_COLSE);
        // The close event is raised by hand for the replaced client. Client_OnClose has to tell it
        // from the current one: no close notice goes out and the current client stays set.
        Poker_NetManager.Client_OnClose(first);
        Assert.Null(closed.Value);
        Assert.Same(second, Poker_NetManager.Client);
    }

    [Fact]
    public void A_transport_close_runs_the_close_handler_before_the_other_handlers_are_removed()
    {
        var client = Connect();
        var waiting = Catch(Poker_UserCmd.GetGameData);
        object? closedWith = null;
        // Starting with the open client rather than null means that a null found later was really
        // read inside the close handler.
        ClientSocket? currentAtClose = client;
        Poker_NetManager.Add(Poker_NetManager.CMD_COLSE, d =>
        {
            currentAtClose = Poker_NetManager.Client;
            // the waiting request's handler is still there while the close handler runs
            Poker_NetManager.HandleCmd(Poker_UserCmd.GetGameData, "probe");
            // This is written last because the test waits for it. Once it is seen, currentAtClose
            // and the probe's delivery are visible to the test thread as well.
            Volatile.Write(ref closedWith, d);
            return true;
        });

        Peer.Connections.Single().Close();
        WaitFor(() => Volatile.Read(ref closedWith) is not null, "close notice");

        // The close handler receives the connection that ended as its payload, although Client is
        // already null by the time it runs.
        Assert.Same(client, closedWith);
        Assert.Null(currentAtClose);
        Assert.Equal("probe", waiting.Value);
        Assert.Null(Poker_NetManager.Client);
        Poker_NetManager.HandleCmd(Poker_UserCmd.GetGameData, "late");
        Assert.True(LoggedLine(LogLevel.Warning, "没有找到对应的指令响应:10002"));
        Assert.Equal("probe", waiting.Value);
    }

    [Fact]
    public void After_a_stop_no_close_notice_comes_and_the_handlers_stay()
    {
        var client = Connect();
        var closed = Catch(Poker_NetManager.CMD_COLSE);
        var waiting = Catch(Poker_UserCmd.EnterSite);

        Poker_NetManager.Stop();
        Assert.Null(Poker_NetManager.Client);
        Assert.False(client.Connected);
        WaitFor(() => Peer.Connections.Count == 0, "the server saw the end");
        Poker_NetManager.Client_OnClose(client); // a late close event of the stopped connection
        Thread.Sleep(200);

        Assert.Null(closed.Value);
        // HandleCmd dispatches without a connection, so this shows that a stop leaves
        // registrations in place, whereas a close from the transport removes them.
        Poker_NetManager.HandleCmd(Poker_UserCmd.EnterSite, "still here");
        Assert.Equal("still here", waiting.Value);
        Poker_NetManager.Stop(); // a second stop does nothing
    }

    [Fact]
    public void A_reply_handler_may_stop_the_connection_on_the_receive_thread()
    {
        Answer(Poker_UserCmd.LeaveGame, new JObject { ["Status"] = 1 });
        var client = Connect();
        var closed = Catch(Poker_NetManager.CMD_COLSE);
        var stopped = false;
        Poker_NetManager.Add(Poker_UserCmd.LeaveGame, _ =>
        {
            Poker_NetManager.Stop();
            // The flag is set only after Stop has returned. If Stop waited for the receive thread
            // to finish, it would wait for itself here, and the test would end in a timeout.
            Volatile.Write(ref stopped, true);
            return true;
        });
        Poker_NetManager.LeaveGame("t");
        WaitFor(() => Volatile.Read(ref stopped), "leave reply");
        WaitFor(() => Peer.Connections.Count == 0, "the server saw the end");

        Assert.Null(Poker_NetManager.Client);
        Assert.False(client.Connected);
        Thread.Sleep(200);
        Assert.Null(closed.Value);
    }
}
