/*
 * Checks the JSON that NetManager sends. The request table pairs each call with its command number
 * and the exact text of its data, and one test sends every row over a live connection to compare
 * them. Another reads the raw bytes from a server of its own to check the layout, and the same
 * table is run again with no connection to show that nothing is sent or complained about.
 */
using System.Collections.Concurrent;
using System.Text;
using Assets.Code.Pasik;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Pasik;

/// <summary>What every Pasik request puts on the wire.</summary>
public sealed class NetManagerRequestTests : PasikNetTest
{
    /// <summary>
    /// Each row holds a label, the call, the command number and the data as compact JSON. The text
    /// is compared as a whole, so member order and number format count as well. The amounts
    /// 123456789012 and 30000000000 do not fit in 32 bits and would show a narrowing. 200.25 and
    /// 200.75 are exact in binary, so they are true halves and test the tie rule, not a float
    /// error.
    /// </summary>
    public static TheoryData<string, Action, int, string> Requests => new()
    {
        { "enter", () => NetManager.EnterGame("tok"), 10000, """{"Token":"tok"}""" },
        { "leave game", () => NetManager.LeaveGame("tok"), 10001, """{"Token":"tok"}""" },
        { "join room", () => NetManager.JoinRoom(2, "tok"), 10005, """{"Level":2,"Token":"tok"}""" },
        { "leave room", () => NetManager.LeaveRoom("tok"), 10006, """{"Token":"tok"}""" },
        { "join desk", () => NetManager.JoinDesk("tok"), 10007, """{"Token":"tok"}""" },
        { "leave desk", () => NetManager.LeaveDesk("tok"), 10008, """{"Token":"tok"}""" },
        // "Code" goes before "Score", although the score is the earlier argument
        { "shot", () => NetManager.Shoot("tok", 123.4f, 1000, 7, 0), 10010, """{"Token":"tok","Angle":123.4,"Code":7,"Score":1000,"ID":0}""" },
        // the heading is a floating-point number with one decimal, also when it is whole
        { "shot straight up", () => NetManager.Shoot("tok", 270f, 6000, 12, 3), 10010, """{"Token":"tok","Angle":270.0,"Code":12,"Score":6000,"ID":3}""" },
        { "shot rounded down", () => NetManager.Shoot("tok", 10.04f, 1000, 1, 1), 10010, """{"Token":"tok","Angle":10.0,"Code":1,"Score":1000,"ID":1}""" },
        // a half goes to the even digit: down from 200.25, up from 200.75
        { "shot half to even, down", () => NetManager.Shoot("tok", 200.25f, 1000, 1, 2), 10010, """{"Token":"tok","Angle":200.2,"Code":1,"Score":1000,"ID":2}""" },
        { "shot half to even, up", () => NetManager.Shoot("tok", 200.75f, 1000, 1, 2), 10010, """{"Token":"tok","Angle":200.8,"Code":1,"Score":1000,"ID":2}""" },
        { "shot rounded up", () => NetManager.Shoot("tok", 10.06f, 1000, 1, 1), 10010, """{"Token":"tok","Angle":10.1,"Code":1,"Score":1000,"ID":1}""" },
        { "hit report", () => NetManager.UserFishHit("tok", 5, new JArray(3, 9, 40)), 10011, """{"Token":"tok","Code":5,"FishCode":[3,9,40]}""" },
        // without an array the fish list is the empty text, not an empty array
        { "hit report without fish", () => NetManager.UserFishHit("tok", 5, null), 10011, """{"Token":"tok","Code":5,"FishCode":""}""" },
        { "bank save", () => NetManager.UserStorageCoins(123456789012L, new JValue("tok")), 1900, """{"Token":"tok","CoinCount":123456789012}""" },
        { "bank take", () => NetManager.UserWithdrawalsCoins(5, new JValue("tok")), 1901, """{"Token":"tok","CoinCount":5}""" },
        { "exchange", () => NetManager.UserTransformValue(1, 2, 30000000000L, new JValue("tok")), 1902, """{"Token":"tok","SourceType":1,"TargetType":2,"Value":30000000000}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_carries_its_command_and_its_members_in_order(string name, Action send, int cmd, string data)
    {
        Connect();
        send();
        var message = NextReceived(cmd);

        // The comparison is made by hand so that a failure can show the row's label.
        Assert.True(cmd == message.Cmd, name);
        // The envelope has exactly these two members, in this order.
        Assert.Equal(["Cmd", "Data"], message.Message.Properties().Select(p => p.Name));
        // Compact formatting takes the indentation out of the comparison; the layout has its own
        // test below.
        Assert.Equal(data, message.Data.ToString(Formatting.None));
    }

    [Fact]
    public void A_request_is_indented_json_with_one_member_a_line()
    {
        var texts = new ConcurrentQueue<string>();
        // Port 0 lets the system pick a free port, which is read back from server.Port once the
        // server runs and must be set before the client opens.
        var server = new ServerSocket("127.0.0.1", 0, 10000, 5000, 3000);
        server.OnReceiveData += (_, payload) => texts.Enqueue(Encoding.UTF8.GetString(payload));
        server.Start();
        try
        {
            ServerOverrides.SetPort("pasik", server.Port);
            Assert.True(OpenAndWait());
            NetManager.JoinRoom(1, "tok");
            Eventually(() => !texts.IsEmpty);

            Assert.True(texts.TryDequeue(out var text));
            // The line breaks are plain \n and the indentation is two spaces a level, whatever the
            // platform's own line ending is.
            Assert.Equal("{\n  \"Cmd\": 10005,\n  \"Data\": {\n    \"Level\": 1,\n    \"Token\": \"tok\"\n  }\n}", text);
        }
        finally
        {
            // This also runs after a failed assertion, so neither the static client state nor the
            // server is left for the next test.
            NetManager.ResetForTests();
            server.Stop();
        }
    }

    [Fact]
    public void Without_a_connection_every_request_is_dropped_quietly()
    {
        // The test means something only while no client exists, because the calls below must meet
        // a null connection.
        Assert.Null(NetManager.Client);
        foreach (var request in Requests)
            ((Action)request[1]).Invoke();

        Assert.Empty(Peer.Connections);
        // Messages below warning level are allowed.
        Assert.DoesNotContain(Logged, l => l.Level >= global::Engine.LogLevel.Warning);
    }

    [Fact]
    public void The_game_server_is_the_hall_host_on_port_40001()
    {
        // Overrides are dropped first, so that the built-in host and port are what is read.
        ServerOverrides.Reset();
        Assert.Equal(40001, NetManager.PORT);
        Assert.Equal(ClientConfig.APIServer, NetManager.HOST);
    }
}
