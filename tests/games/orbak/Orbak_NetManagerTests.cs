/*
 * Checks the network manager without a socket: BuildEnvelope is called directly, and Deliver hands
 * in received messages. A received message is parsed at once and queued, and PumpMainThread later
 * runs its listener and then its one-shot handler. A listener stays until it is replaced or
 * removed, while a handler goes once it returns true. A message that finds neither is logged as a
 * warning, and one that cannot be read or whose listener throws is logged as an error. Handlers,
 * queue and token override are static state of the manager.
 */
using Engine;
using Game.Default;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>Requests' envelopes, and what happens to received messages between the transport and the handlers.</summary>
public class Orbak_NetManagerTests : OrbakNetTest
{
    /// <summary>
    /// A token already in the data wins, then the override, then the signed-in user's token. With
    /// none of the three the expected value is null.
    /// </summary>
    public static TheoryData<bool, string?, string?, string?> TokenCases => new()
    {
        // signed in, override, token already in the data, token expected
        { true, null, null, UserToken },
        { true, "override", null, "override" },
        { false, "override", null, "override" },
        { false, null, null, null },
        { true, "override", "own", "own" },
        { false, null, "own", "own" },
    };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void Requests_carry_the_data_then_the_token_then_the_client_time(bool signedIn, string? tokenOverride, string? dataToken, string? expected)
    {
        if (!signedIn) Context.USER_DATA = null;
        Orbak_NetManager.TokenOverride = tokenOverride;
        var data = new JObject { ["Level"] = 2 };
        if (dataToken is not null) data["Token"] = dataToken;

        // The clock is read on both sides of the call, and the stamp must fall between the
        // readings.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var envelope = Orbak_NetManager.BuildEnvelope(Orbak_UserCmd.UserJoinRoom, data);
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.Equal(new[] { "Cmd", "Data" }, envelope.Properties().Select(p => p.Name));
        Assert.Equal(10005, (int)envelope["Cmd"]!);
        var sent = (JObject)envelope["Data"]!;
        var names = sent.Properties().Select(p => p.Name).ToList();
        // Without a token the property is left out altogether, not sent as null. The names are
        // compared in order.
        Assert.Equal(expected is null ? new[] { "Level", "clientTime" } : new[] { "Level", "Token", "clientTime" }, names);
        Assert.Equal(expected, (string?)sent["Token"]);
        Assert.Equal(JTokenType.Integer, sent["clientTime"]!.Type);
        Assert.InRange((long)sent["clientTime"]!, before, after);
    }

    [Fact]
    public void A_signed_in_user_without_a_token_sends_none_and_a_given_client_time_is_kept()
    {
        // Signed in, but the user data holds no token.
        Context.USER_DATA = new UserData();
        var envelope = Orbak_NetManager.BuildEnvelope(Orbak_UserCmd.Bet, new JObject { ["clientTime"] = 42L });
        // Comparing the whole object proves two things: 42 was not overwritten, and no Token was
        // added.
        Assert.Equal(new JObject { ["clientTime"] = 42L }, envelope["Data"]);

        // Null data is sent as an object with just the client time.
        var empty = (JObject)Orbak_NetManager.BuildEnvelope(Orbak_UserCmd.EnterGame, null)["Data"]!;
        Assert.Equal(new[] { "clientTime" }, empty.Properties().Select(p => p.Name));
    }

    /// <summary>
    /// An empty array and both neighbours of twelve; the length is checked even though all amounts
    /// are 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(13)]
    public void A_bet_that_does_not_name_twelve_grids_is_refused(int count)
    {
        Assert.Throws<ArgumentException>(() => Orbak_NetManager.Bet(new long[count]));
    }

    [Fact]
    public void Nothing_runs_before_the_pump_and_a_listener_runs_before_the_one_shot_handler()
    {
        var calls = new List<string>();
        Orbak_NetManager.Listen(30001, d => calls.Add("listener " + d["roundNo"]));
        // Returns true, so it takes round 1 only, and round 2 reaches the listener alone.
        Orbak_NetManager.Add(30001, d =>
        {
            calls.Add("handler " + d["roundNo"]);
            return true;
        });

        Deliver(30001, new JObject { ["roundNo"] = 1 });
        Deliver(30001, new JObject { ["roundNo"] = 2 });
        Assert.Empty(calls);
        Assert.Equal(2, Orbak_NetManager.QueuedActions);

        Orbak_NetManager.PumpMainThread();
        Assert.Equal(new[] { "listener 1", "handler 1", "listener 2" }, calls);
        // The second message had no handler left, but a listener is enough for it to count as
        // handled.
        Assert.Empty(LoggedAt(LogLevel.Warning));
    }

    [Fact]
    public void A_handler_that_returns_false_stays_for_the_next_message()
    {
        var seen = new List<int>();
        Orbak_NetManager.Add(20001, d =>
        {
            seen.Add((int)d["Status"]!);
            return (int)d["Status"]! == 1;
        });
        // Statuses 0 and 2 return false and keep the handler, the first 1 removes it, and the
        // second 1 finds nothing and causes the warning.
        foreach (var status in new[] { 0, 2, 1, 1 }) Deliver(20001, new JObject { ["Status"] = status });
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(new[] { 0, 2, 1 }, seen);
        Assert.Equal(new[] { "[Orbak] 未处理的指令:20001" }, LoggedAt(LogLevel.Warning));
    }

    [Fact]
    public void Registering_again_replaces_and_removed_or_cleared_handlers_no_longer_run()
    {
        var calls = new List<string>();
        Orbak_NetManager.Listen(30005, _ => calls.Add("first listener"));
        Orbak_NetManager.Listen(30005, _ => calls.Add("second listener"));
        // Both handlers return false, so the first can only be missing because it was replaced,
        // not because it was used up.
        Orbak_NetManager.Add(10000, _ => { calls.Add("first handler"); return false; });
        Orbak_NetManager.Add(10000, _ => { calls.Add("second handler"); return false; });
        Deliver(30005, new JObject());
        Deliver(10000, new JObject());
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(new[] { "second listener", "second handler" }, calls);

        Orbak_NetManager.Unlisten(30005);
        // Nothing was registered for this command; removing it must do no harm.
        Orbak_NetManager.Unlisten(30004);
        Deliver(30005, new JObject());
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(new[] { "[Orbak] 未处理的指令:30005" }, LoggedAt(LogLevel.Warning));

        // Queued before the clear, which empties the queue along with the handlers, so this
        // message never runs.
        Deliver(10000, new JObject());
        Orbak_NetManager.ClearHandlers();
        Assert.Equal(0, Orbak_NetManager.QueuedActions);
        Deliver(10000, new JObject());
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(2, calls.Count);
        // One warning for 30005 after its removal and one for the 10000 delivered after the clear;
        // the dropped message adds none.
        Assert.Equal(2, LoggedAt(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_handler_may_register_handlers_and_one_it_sets_for_its_own_command_survives_its_removal()
    {
        var calls = new List<string>();
        Orbak_NetManager.Add(10000, _ =>
        {
            calls.Add("enter");
            Orbak_NetManager.Add(10005, _ => { calls.Add("join room"); return true; });
            // Set while the handler for the same command is still running. The removal that
            // follows its return of true must take the old handler and leave this one.
            Orbak_NetManager.Add(10000, _ => { calls.Add("second enter"); return true; });
            Orbak_NetManager.Listen(30001, _ => calls.Add("sync"));
            return true;
        });
        // All five are queued before the pump, so later messages are served by handlers that the
        // first one registers during that same pump.
        Deliver(10000, new JObject());
        Deliver(10005, new JObject());
        Deliver(10000, new JObject());
        Deliver(30001, new JObject());
        Deliver(10000, new JObject());
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(new[] { "enter", "join room", "second enter", "sync" }, calls);
        // The third 10000 comes after both of its handlers have been used up.
        Assert.Equal(new[] { "[Orbak] 未处理的指令:10000" }, LoggedAt(LogLevel.Warning));
    }

    [Fact]
    public void A_throwing_listener_ends_that_message_and_the_pump_goes_on()
    {
        var calls = new List<string>();
        Orbak_NetManager.Listen(30002, d =>
        {
            // The exception also skips the handler for that message. The handler is therefore
            // still there for grid 7.
            if ((int)d["grid"]! < 0) throw new InvalidOperationException("bad grid");
            calls.Add("listener " + d["grid"]);
        });
        Orbak_NetManager.Add(30002, d => { calls.Add("handler " + d["grid"]); return true; });
        Deliver(30002, new JObject { ["grid"] = -1 });
        Deliver(30002, new JObject { ["grid"] = 7 });
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(new[] { "listener 7", "handler 7" }, calls);
        var error = Assert.Single(LoggedAt(LogLevel.Error));
        Assert.StartsWith("[Orbak] ", error);
        Assert.Contains("bad grid", error);
    }

    [Fact]
    public void Each_pump_runs_at_most_one_hundred_actions_in_arrival_order()
    {
        var seen = new List<int>();
        Orbak_NetManager.Listen(30004, d => seen.Add((int)d["n"]!));
        // With 150 messages the first pump runs 0 to 99, the second the other 50, and the third
        // finds nothing.
        for (var n = 0; n < 150; n++) Deliver(30004, new JObject { ["n"] = n });

        Orbak_NetManager.PumpMainThread();
        Assert.Equal(Enumerable.Range(0, 100), seen);
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(Enumerable.Range(0, 150), seen);
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(150, seen.Count);
    }

    /// <summary>
    /// When Data is an array, a text or missing, the handler gets the whole message with Cmd and
    /// Data, where an object would be handed over by itself.
    /// </summary>
    [Theory]
    [InlineData("{\"Cmd\":31003,\"Data\":[{\"Order\":3,\"Nick\":\"a\"}]}", "[{\"Order\":3,\"Nick\":\"a\"}]")]
    [InlineData("{\"Cmd\":31003,\"Data\":\"text\"}", "\"text\"")]
    [InlineData("{\"Cmd\":31003}", null)]
    public void A_message_whose_data_is_no_object_reaches_its_handler_whole(string text, string? data)
    {
        JObject? payload = null;
        Orbak_NetManager.Listen(31003, d => payload = d);
        Deliver(text);
        Orbak_NetManager.PumpMainThread();

        Assert.NotNull(payload);
        Assert.Equal(31003, (int)payload!["Cmd"]!);
        // A missing Data gives null here; otherwise the compact text is compared.
        Assert.Equal(data, payload["Data"]?.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void Escapes_are_decoded_and_date_like_texts_stay_texts()
    {
        JObject? payload = null;
        Orbak_NetManager.Add(10000, d => { payload = d; return true; });
        // The escapes mix upper and lower case hex digits, and both must decode. The time must
        // keep its exact spelling and not become a date token.
        Deliver("{\"Cmd\":10000,\"Data\":{\"Status\":0,\"Message\":\"\\u5DF2\\u7ecf\\u5728\\u5f53\\u524d\\u6e38\\u620f\",\"serverTime\":\"2026-12-29 01:02:03.456\"}}");
        Orbak_NetManager.PumpMainThread();

        Assert.Equal("已经在当前游戏", (string?)payload!["Message"]);
        Assert.Equal(JTokenType.String, payload["serverTime"]!.Type);
        Assert.Equal("2026-12-29 01:02:03.456", (string?)payload["serverTime"]);
    }

    [Fact]
    public void A_message_without_a_command_is_command_zero_and_not_reported_as_unhandled()
    {
        // A missing command and a null one are both read as 0, which raises no warning even though
        // nothing is registered.
        Deliver("{\"Data\":{}}");
        Deliver("{\"Cmd\":null,\"Data\":{}}");
        Orbak_NetManager.PumpMainThread();
        Assert.Empty(LoggedAt(LogLevel.Warning));

        var zero = 0;
        // Command 0 is still delivered when something listens for it.
        Orbak_NetManager.Listen(0, _ => zero++);
        Deliver("{\"Data\":{}}");
        Orbak_NetManager.PumpMainThread();
        Assert.Equal(1, zero);
    }

    /// <summary>
    /// Besides broken JSON, these cover a complete object with text after it, an array at the top,
    /// a command that is no number and one beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Cmd\":30001,\"Data\":{}} trailing")]
    [InlineData("{\"Cmd\":30001,\"Data\":{\"state\":")]
    [InlineData("{\"Cmd\":\"sync\",\"Data\":{}}")]
    [InlineData("{\"Cmd\":99999999999,\"Data\":{}}")]
    public void An_unreadable_message_is_logged_and_dropped(string text)
    {
        var calls = 0;
        // Listens on the command that two of the broken texts carry, so acting on a half-read
        // message would be noticed.
        Orbak_NetManager.Listen(30001, _ => calls++);
        Deliver(text);
        // The message is refused on arrival, before anything is queued, so the error does not
        // depend on the pump.
        Assert.Equal(0, Orbak_NetManager.QueuedActions);
        Orbak_NetManager.PumpMainThread();

        Assert.Equal(0, calls);
        Assert.StartsWith("[Orbak] ", Assert.Single(LoggedAt(LogLevel.Error)));
    }

    [Fact]
    public void Bytes_that_are_no_UTF8_become_replacement_characters_and_the_message_is_delivered()
    {
        string? msg = null;
        Orbak_NetManager.Listen(30001, d => msg = (string?)d["msg"]);
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"Cmd\":30001,\"Data\":{\"msg\":\"x\"}}");
        // The text ends in x, a quote and two braces, which puts the x fourth from the end. The
        // byte 0xFF never occurs in valid UTF-8.
        bytes[bytes.Length - 4] = 0xFF; // the x
        // Passes raw bytes, because a string could not carry the invalid one.
        Orbak_NetManager.Receive(bytes);
        Orbak_NetManager.PumpMainThread();

        Assert.Equal("\uFFFD", msg);
        Assert.Empty(LoggedAt(LogLevel.Error));
    }
}
