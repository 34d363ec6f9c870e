/*
 * Drives NetManager against a local peer and checks what comes back through its handlers. A test
 * normally connects, registers a Recorder for a command, lets the peer send or drop, and then
 * waits with Eventually, because handlers are not called on the test's thread. A handler's return
 * value decides its life: true removes it and false keeps it. The last test follows a broadcast
 * further, through the queue of a Table component to the main thread.
 */
using Assets.Code;
using Assets.Code.Pasik;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Pasik;

/// <summary>The connect result, the routing of replies and broadcasts, bad input and the close notice.</summary>
public sealed class NetManagerRoutingTests : PasikNetTest
{
    /// <summary>Counts the calls of one command's handler and keeps the last data.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Written by the handler's thread and read by the test's, hence the interlocked and
        /// volatile access.
        /// </summary>
        private int _calls;
        private object? _last;

        /// <summary>
        /// The data is stored before the count goes up, so a test that has seen Calls reach 1 also
        /// sees the data of that call in Last.
        /// </summary>
        public Recorder(int cmd, bool oneShot) => NetManager.Add(cmd, data =>
        {
            Volatile.Write(ref _last, data);
            Interlocked.Increment(ref _calls);
            return oneShot;
        });

        public int Calls => Volatile.Read(ref _calls);
        public object? Last => Volatile.Read(ref _last);
    }

    [Fact]
    public void Opening_reports_true_as_command_0_and_the_connection_becomes_current()
    {
        Assert.False(NetManager.IsConnected());
        // Registered before Open, as the result could otherwise arrive with no handler to take it.
        var open = new Recorder(NetManager.CMD_OPEN, oneShot: true);
        NetManager.Open();
        Eventually(() => open.Calls == 1);

        Assert.Equal(true, open.Last);
        Assert.True(NetManager.IsConnected());
        Assert.NotNull(NetManager.Client);
        Assert.False(NetManager.HasHandler(NetManager.CMD_OPEN));
        // The peer notes the connection on its own side, perhaps a little later than the client,
        // so this is waited for too.
        Eventually(() => Peer.Connections.Count == 1);
    }

    [Fact]
    public void A_refused_connect_reports_false_logs_it_and_keeps_the_client_as_it_was()
    {
        // A connection is made and stopped first, so that there is a client which the failed
        // attempt could wrongly replace or clear.
        Connect();
        var before = NetManager.Client;
        NetManager.Stop();
        ServerOverrides.SetPort("pasik", ClosedPort());

        Assert.False(OpenAndWait());
        Assert.Same(before, NetManager.Client);
        Assert.False(NetManager.IsConnected());
        Assert.True(WasLogged(LogLevel.Error, t => t.StartsWith("Pasik: connecting to 127.0.0.1:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_connection_that_ends_at_once_is_reported_and_never_left_current()
    {
        Peer.DropAtAccept = true;
        // Whether the drop hits during or after the connect is a matter of timing, so repeated
        // rounds give both outcomes a chance.
        for (var i = 0; i < 20; i++)
        {
            // New recorders start at zero, so a count from an earlier round cannot satisfy this
            // one's wait.
            var open = new Recorder(NetManager.CMD_OPEN, oneShot: true);
            var closed = new Recorder(NetManager.CMD_CLOSE, oneShot: true);
            NetManager.Open();
            // either the connect failed, or it succeeded and its close notice followed; the close
            // raises its notice before it forgets the connection, so the test waits for both
            Eventually(() => (Equals(open.Last, false) || (Equals(open.Last, true) && closed.Calls == 1))
                && NetManager.Client is null);
            NetManager.Clear();
        }
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 2, true)]
    public void A_one_shot_handler_goes_after_its_call_and_a_broadcast_handler_stays(bool oneShot, int calls, bool stays)
    {
        Connect();
        var handler = new Recorder(UserCmd.UserJoinRoom, oneShot);
        Peer.Broadcast(UserCmd.UserJoinRoom, new JObject { ["Status"] = 1, ["Message"] = "ok" });
        Peer.Broadcast(UserCmd.UserJoinRoom, new JObject { ["Status"] = 0, ["Message"] = "second" });
        Peer.Broadcast(UserCmd.BroadcastFishData, new JObject()); // marks the end of the two
        // Messages of one connection are handled in order, so once the marker is logged as having
        // no handler, both earlier ones are done. Without it, a count of 1 might only mean that
        // the second had not arrived yet.
        Eventually(() => WasLogged(LogLevel.Info, t => t == NetManager.NoHandlerText + "30001"));

        Assert.Equal(calls, handler.Calls);
        Assert.Equal(stays, NetManager.HasHandler(UserCmd.UserJoinRoom));
        // the handler gets the whole message and reads "Data" itself
        var message = Assert.IsType<JObject>(handler.Last);
        Assert.Equal(UserCmd.UserJoinRoom, message["Cmd"]!.Value<int>());
        // The one-shot handler saw only the first message, while the lasting one holds the second.
        Assert.Equal(oneShot ? "ok" : "second", message["Data"]!["Message"]!.Value<string>());
    }

    [Fact]
    public void A_second_registration_replaces_the_first()
    {
        Connect();
        var first = new Recorder(UserCmd.BroadcastFishHit, oneShot: false);
        var second = new Recorder(UserCmd.BroadcastFishHit, oneShot: false);
        Peer.Broadcast(UserCmd.BroadcastFishHit, new JObject { ["RealScore"] = 5 });
        Eventually(() => second.Calls == 1);

        Assert.Equal(0, first.Calls);
    }

    [Fact]
    public void A_message_without_cmd_is_dispatched_as_command_0()
    {
        Connect();
        // A missing number reads as 0, which is also the command of the connect result, so a
        // handler for that one would receive such a message.
        var zero = new Recorder(0, oneShot: true);
        Peer.SendRaw("""{"Data":{"A":1}}""");
        Eventually(() => zero.Calls == 1);

        Assert.Equal(1, ((JObject)zero.Last!)["Data"]!["A"]!.Value<int>());
    }

    [Fact]
    public void Backslash_u_escapes_are_decoded_before_the_text_is_parsed()
    {
        Connect();
        // The texts below are raw string literals, so C# leaves the escapes alone and the
        // backslashes really go over the wire.
        var join = new Recorder(UserCmd.UserJoinRoom, oneShot: true);
        // the number itself is escaped: it reads as 10005 only when decoded first
        Peer.SendRaw("""{"Cmd":\u0031\u0030\u0030\u0030\u0035,"Data":{"Message":"\u8fdb\u5165"}}""");
        Eventually(() => join.Calls == 1);

        Assert.Equal("进入", ((JObject)join.Last!)["Data"]!["Message"]!.Value<string>());
    }

    /// <summary>
    /// The cases are text that is no JSON, an array instead of an object, a second object after the
    /// first, a command that is a word, an object or null, and a message cut short.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[10005]")]
    [InlineData("""{"Cmd":10005,"Data":{}} {"Cmd":10005}""")]
    [InlineData("""{"Cmd":"ten","Data":{}}""")]
    [InlineData("""{"Cmd":{},"Data":{}}""")]
    [InlineData("""{"Cmd":null,"Data":{}}""")]
    [InlineData("""{"Cmd":10005,"Data":{""")]
    public void An_unreadable_message_is_logged_and_dropped_and_the_connection_stays(string text)
    {
        Connect();
        var join = new Recorder(UserCmd.UserJoinRoom, oneShot: false);
        Peer.SendRaw(text);
        // A good message follows the bad one. Its arrival proves that the connection still works,
        // and the final count of 1 proves that the bad one, which in some cases also names 10005,
        // was not dispatched.
        Peer.Broadcast(UserCmd.UserJoinRoom, new JObject { ["Status"] = 1 });
        Eventually(() => join.Calls == 1);

        Assert.True(WasLogged(LogLevel.Error, t => t.StartsWith("Pasik: unreadable message dropped: ", StringComparison.Ordinal)));
        Assert.True(NetManager.IsConnected());
        Assert.Equal(1, join.Calls);
    }

    [Fact]
    public void A_command_without_handler_is_logged_with_its_number()
    {
        Connect();
        Peer.Broadcast(UserCmd.BroadcastLeaveJoinDesk, new JObject());
        // The text is written out here instead of being taken from NoHandlerText, so a change to
        // that constant is noticed.
        Eventually(() => WasLogged(LogLevel.Info, t => t == "没有找到对应的指令响应:30004"));
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_failing_handler_is_logged_stays_registered_and_the_connection_stays()
    {
        Connect();
        var calls = 0;
        NetManager.Add(UserCmd.BroadcastBulletCreate, _ =>
        {
            // The first call throws and the second returns true. Reaching a second call at all
            // shows that the failure did not remove the handler.
            if (Interlocked.Increment(ref calls) == 1) throw new InvalidOperationException("broken");
            return true;
        });
        Peer.Broadcast(UserCmd.BroadcastBulletCreate, new JObject { ["O"] = 1 });
        Peer.Broadcast(UserCmd.BroadcastBulletCreate, new JObject { ["O"] = 2 });
        Eventually(() => Volatile.Read(ref calls) == 2);

        Assert.True(WasLogged(LogLevel.Error, t => t.StartsWith("Pasik: the handler of command 30009 failed: ", StringComparison.Ordinal)));
        // It is gone now because the second call returned true, not because the first one failed.
        Assert.False(NetManager.HasHandler(UserCmd.BroadcastBulletCreate));
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void The_close_notice_gives_command_2_the_connection_then_forgets_it_and_every_handler()
    {
        Connect();
        // Taken before the drop, since NetManager.Client becomes null afterwards and there would
        // be nothing to compare the notice's data with.
        var client = NetManager.Client;
        var closed = new Recorder(NetManager.CMD_CLOSE, oneShot: false);
        _ = new Recorder(UserCmd.UserJoinRoom, oneShot: true);
        _ = new Recorder(UserCmd.BroadcastFishHit, oneShot: false);
        Peer.DropAll();
        Eventually(() => closed.Calls == 1);
        // The notice is raised before the client is cleared, so seeing the call is not enough and
        // the clearing needs its own wait.
        Eventually(() => NetManager.Client is null);

        Assert.Same(client, closed.Last);
        Assert.False(NetManager.IsConnected());
        // One-shot and lasting handlers go alike, even the close handler that asked to stay by
        // returning false.
        foreach (var cmd in new[] { NetManager.CMD_CLOSE, UserCmd.UserJoinRoom, UserCmd.BroadcastFishHit })
            Assert.False(NetManager.HasHandler(cmd));
    }

    [Fact]
    public void Stop_closes_but_keeps_the_client_and_the_handlers_and_raises_no_close_notice()
    {
        Connect();
        var client = NetManager.Client;
        var closed = new Recorder(NetManager.CMD_CLOSE, oneShot: false);
        _ = new Recorder(UserCmd.BroadcastFishData, oneShot: false);
        NetManager.Stop();

        Assert.False(NetManager.IsConnected());
        Assert.Same(client, NetManager.Client);
        Assert.True(NetManager.HasHandler(UserCmd.BroadcastFishData));
        // Waiting until the peer has seen the close gives a wrong notice time to show up before
        // the count is checked.
        Eventually(() => Peer.Connections.Count == 0);
        Assert.Equal(0, closed.Calls);

        // the next open replaces the stopped connection
        Connect();
        Assert.NotSame(client, NetManager.Client);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_close_notice_of_an_old_connection_leaves_the_new_one_and_the_handlers_alone()
    {
        Connect();
        var old = NetManager.Client!;
        NetManager.Stop();
        Connect();
        var current = NetManager.Client;
        var closed = new Recorder(NetManager.CMD_CLOSE, oneShot: false);
        _ = new Recorder(UserCmd.BroadcastFishData, oneShot: false);

        // The notice is raised by hand for the replaced connection, which gives the late arrival
        // every time without depending on timing.
        NetManager.Client_OnClose(old);

        Assert.Same(current, NetManager.Client);
        Assert.True(NetManager.IsConnected());
        Assert.Equal(0, closed.Calls);
        Assert.True(NetManager.HasHandler(UserCmd.BroadcastFishData));
    }

    /// <summary>A table stand-in: its broadcast handler only queues, and each fixed step pumps the queue.</summary>
    private sealed class Table : Component
    {
        /// <summary>
        /// Filled by the network handler and emptied in FixedUpdate; this is the only way from one
        /// thread to the other.
        /// </summary>
        public readonly EventQueue Queue = new();
        public readonly List<(long Score, int Thread)> Hits = new();

        protected internal override void Awake() => NetManager.Add(UserCmd.BroadcastFishHit, data =>
        {
            var score = ((JObject)data)["Data"]!["RealScore"]!.Value<long>();
            // The score is read at once and travels as the event's argument. The thread number is
            // taken inside the queued action, so it tells where the action ran, not where the
            // message came in.
            Queue.Add(new EventDataFast(d => Hits.Add(((long)d[0]!, Environment.CurrentManagedThreadId)), score));
            // False keeps the handler registered for further broadcasts.
            return false;
        });

        protected internal override void FixedUpdate() => Queue.Update(this);
    }

    [Fact]
    public void A_broadcast_reaches_the_main_thread_at_the_next_fixed_step()
    {
        // Adding the component registers its handler, which works before any connection exists.
        var table = new SceneObject("table").AddComponent<Table>();
        Connect();
        Peer.Broadcast(UserCmd.BroadcastFishHit, new JObject { ["RealScore"] = 123456789012L, ["Data"] = new JArray() });
        Eventually(() => !table.Queue.EventFasts.IsEmpty);
        // The event is queued but not yet run, so the network thread has not touched the table's
        // data.
        Assert.Empty(table.Hits);

        World.Step(0.02f);

        // World.Step runs on the test's own thread, so that is the thread number expected. The
        // score is too large for 32 bits and must arrive whole.
        Assert.Equal([(123456789012L, Environment.CurrentManagedThreadId)], table.Hits);
        Assert.True(NetManager.HasHandler(UserCmd.BroadcastFishHit));
    }
}
