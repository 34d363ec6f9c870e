/*
 * Drives the chat client Assets.LTS.NetManager against an EnterPeer, a loopback server that
 * answers only the enter request, with scripted statuses. A typical test makes the peer, then the
 * client, opens it and steps until isFirst is false, the sign of an accepted enter; then it drops,
 * pauses or sends odd messages. The client's timers follow engine time while sockets work on real
 * threads, so StepUntil and StepFor move the former and WaitForNetwork waits for the latter.
 * NetManager keeps static state, which Dispose resets.
 */
using Engine;
using Game.Default;

namespace Tests.Hall.Services;

public class ChatNetManagerTests : ScriptSocketTestHost
{
    private EnterPeer? _peer;

    /// <summary>
    /// The peer must exist first, because its port is written into the Lua module that Init loads.
    /// Doubled braces in the interpolated string give Lua's empty table.
    /// </summary>
    private Assets.LTS.NetManager Client(int port)
    {
        Modules["Scene_LTS/LuaScripts/ChatNet"] = $"ChatNet = {{}} function ChatNet.port() return {port} end function ChatNet.host() return '127.0.0.1' end";
        var client = new SceneObject("chat").AddComponent<Assets.LTS.NetManager>();
        client.Init("Scene_LTS/LuaScripts/ChatNet");
        return client;
    }

    /// <summary>
    /// Each enter request uses up one status; a null, or an exhausted list, leaves the request
    /// unanswered. The peer is kept in _peer so that Dispose stops it.
    /// </summary>
    private EnterPeer Peer(params int?[] statuses) => _peer = new EnterPeer(statuses);

    [Fact]
    public void First_enter_is_silent_and_a_re_entry_after_a_drop_is_announced()
    {
        var peer = Peer(1, 1);
        var client = Client(peer.Port);
        Assert.Same(client, Assets.LTS.NetManager.Instance);
        // The module text defines only port and host, so Open being callable from Lua shows that
        // Init added it to the table.
        Lua.DoString("ChatNet.Open()", "test");
        StepUntil(() => peer.Enters == 1 && client.isFirst == false);
        Assert.Equal(0, Count("OnApplicationPause"));

        peer.DropAll();
        StepUntil(() => client.Client is null);
        StepFor(4f);
        Assert.Equal(1, peer.Accepted); // the check waits its 5 s
        StepUntil(() => Count("OnApplicationPause") == 1, maxSeconds: 10f);
        // Bodies runs parallel to Heard, so the index of the name finds its body.
        Assert.Equal(false, Bodies[Heard.IndexOf("OnApplicationPause")]);
        Assert.Equal(0, client.m_nReconnectCounter);
    }

    [Fact]
    public void Server_down_gives_net_error_after_the_ninth_reconnect_and_then_stays_idle()
    {
        var peer = Peer(1);
        var client = Client(peer.Port);
        client.Open();
        StepUntil(() => client.isFirst == false);
        peer.Dispose();
        // Already disposed above; clearing the field keeps Dispose from doing it twice.
        _peer = null;
        // Engine time stands still during this wait, so the moment noted next is the start of the
        // reconnect checks.
        WaitForNetwork(() => client.Client is null);
        var dropped = Time.Elapsed;

        StepUntil(() => Count("NetError") == 1, dt: 0.1f, maxSeconds: 70f);
        Assert.InRange(Time.Elapsed - dropped, 49.5, 51.5); // ten checks 5 s apart: nine reconnects, then the failure
        Assert.Equal(9, Reconnects());
        Assert.True(LoggedError("socket连接失败进行重新登录"));
        Assert.True(Assets.LTS.NetManager.isQuiteOrPause);
        // Twelve seconds would hold two more checks 5 s apart, so unchanged counts show that
        // checking has stopped.
        StepFor(12f, dt: 0.1f);
        Assert.Equal(1, Count("NetError"));
        Assert.Equal(9, Reconnects());
        Assert.Equal(0, client.m_nReconnectCounter);
    }

    /// <summary>
    /// Counts error entries whose text is exactly the reconnect message, so rewording that log line
    /// changes what these tests see.
    /// </summary>
    private int Reconnects()
    {
        lock (Logged)
            return Logged.Count(l => l.Level == LogLevel.Error && l.Text == "开始重连");
    }

    /// <summary>Waits in real time, without engine time passing, for the network threads.</summary>
    private static void WaitForNetwork(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// In the first reply Data is a number, not an object; in the second the status,
    /// 30,000,000,000, exceeds the int maximum of 2,147,483,647. Raw replies go out before scripted
    /// statuses, so the first enter gets the bad reply and the second gets 1: two enters, one
    /// reconnect.
    /// </summary>
    [Theory]
    [InlineData("{\"Cmd\":10000,\"Data\":5}")]
    [InlineData("{\"Cmd\":10000,\"Data\":{\"Status\":30000000000}}")]
    public void A_reply_without_a_readable_status_is_a_failed_enter_and_the_check_tries_again(string reply)
    {
        var peer = Peer(1);
        peer.RawReplies.Enqueue(reply);
        var client = Client(peer.Port);
        client.Open();
        StepUntil(() => client.isFirst == false, maxSeconds: 15f);
        Assert.Equal(2, peer.Enters);
        Assert.Equal(1, Reconnects());
        Assert.True(client.IsConnected());
    }

    [Fact]
    public void Resume_while_signed_in_reconnects_two_seconds_later()
    {
        var peer = Peer(1, 1);
        var client = Client(peer.Port);
        client.Open();
        StepUntil(() => client.isFirst == false);

        World.SetPaused(true);
        // No frame is stepped in between, so pausing itself drops the connection.
        Assert.Null(client.Client);
        // Ten seconds cover two check intervals, and the paused client still makes no new
        // connection.
        StepFor(10f, dt: 0.1f);
        Assert.Equal(1, peer.Accepted);

        World.SetPaused(false);
        // Stops 0.2 s short of the two-second delay, to show that the reconnect does not come
        // early.
        StepFor(1.8f);
        Assert.Equal(1, peer.Accepted);
        StepUntil(() => Count("OnApplicationPause") == 1, maxSeconds: 2f);
        Assert.Equal(2, peer.Accepted);
    }

    [Fact]
    public void Pause_without_a_signed_in_player_does_nothing()
    {
        var peer = Peer(1);
        var client = Client(peer.Port);
        client.Open();
        StepUntil(() => client.isFirst == false);
        var saved = Context.USER_DATA;
        // The player data is static, so the finally block puts it back even when the assertion
        // fails.
        Context.USER_DATA = null;
        try
        {
            World.SetPaused(true);
            Assert.NotNull(client.Client);
        }
        finally
        {
            Context.USER_DATA = saved;
        }
    }

    [Fact]
    public void A_connection_made_after_the_client_went_is_closed()
    {
        var peer = Peer(1);
        var client = Client(peer.Port);
        client.Open();
        // Destroyed straight after Open, before any frame is stepped. The peer still accepts the
        // connection, then sees it close without an enter request.
        SceneObject.DestroyImmediate(client.Object);
        StepUntil(() => peer.Accepted == 1);
        StepUntil(() => peer.Open == 0);
        Assert.Equal(0, peer.Enters);
    }

    [Fact]
    public void Action_dispatches_when_cmd_is_absent_and_neither_reaches_nothing()
    {
        var peer = Peer(1);
        var client = Client(peer.Port);
        var got = new List<int>();
        client.Add(301, _ => { got.Add(301); return true; });
        client.Add(302, _ => { got.Add(302); return true; });
        client.Open();
        StepUntil(() => client.isFirst == false);

        peer.Broadcast("{\"Data\":{\"Marker\":\"neither\"}}");
        peer.Broadcast("{\"Action\":302,\"Data\":{}}");
        peer.Broadcast("{\"Cmd\":3000000000,\"Data\":{}}"); // no command number
        // Cmd wins when both members are present, so this reaches 301 and not 302. With the
        // earlier Action-only message the order is 302, then 301.
        peer.Broadcast("{\"Cmd\":301,\"Action\":302}");
        StepUntil(() => got.Count == 2);
        // A little extra time, so that a wrongly dispatched message would still show up in the
        // list.
        StepFor(0.2f);

        Assert.Equal(new[] { 302, 301 }, got);
        Assert.True(client.IsConnected());
        lock (Logged)
            Assert.DoesNotContain(Logged, l => l.Text.Contains("neither"));
    }

    [Fact]
    public void A_message_that_does_not_parse_ends_the_connection_and_the_check_reconnects()
    {
        var peer = Peer(1, 1);
        var client = Client(peer.Port);
        client.Open();
        StepUntil(() => peer.Enters == 1 && client.isFirst == false);

        // Valid JSON up to the missing value. The client closes its own side, and the next check
        // brings a second connection.
        peer.Broadcast("{\"Cmd\":301,\"Data\":");
        WaitForNetwork(() => client.Client is null);
        StepUntil(() => Count("OnApplicationPause") == 1, maxSeconds: 10f);

        Assert.Equal(2, peer.Accepted);
        Assert.True(client.IsConnected());
    }

    public override void Dispose()
    {
        _peer?.Dispose();
        base.Dispose();
        // These statics survive the client, so the flag and the handler map are set back for
        // whichever test runs next.
        Assets.LTS.NetManager.isQuiteOrPause = true;
        Assets.LTS.NetManager.CmdMap.Clear();
    }
}
