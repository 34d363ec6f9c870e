using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>The heartbeat thread for real, with short timings, over loopback.</summary>
public class HeartbeatLoopbackTests
{
    private static HeartManager Running(int timeOut, int timeHeart) =>
        new(timeOut, timeHeart, 0, true) { TickInterval = 10 };

    private static void StopAndJoin(HeartManager manager)
    {
        var thread = manager.CheckThread;
        manager.StopHeart();
        Assert.Null(manager.CheckThread);
        Assert.True(thread is null || thread.Join(Patience), "heartbeat thread ended");
    }

    [Fact]
    public void Idle_connection_gets_heartbeats_and_the_peer_stays_open()
    {
        var manager = Running(timeOut: 60000, timeHeart: 50);
        Assert.Null(manager.CheckThread);
        try
        {
            using var pair = Open(manager);
            Assert.True(manager.CheckThread?.IsAlive);
            for (var i = 0; i < 3; i++) Assert.Equal(new DataPacket(0).ToArray(), pair.ReadPacket());
            Assert.True(pair.Connection.Connected);
        }
        finally
        {
            StopAndJoin(manager);
        }
    }

    [Fact]
    public void Many_silent_connections_close_on_the_one_heartbeat_thread_each_once()
    {
        var manager = Running(timeOut: 200, timeHeart: 60000);
        var pairs = new List<LoopbackPair>();
        try
        {
            for (var i = 0; i < 40; i++) pairs.Add(Open(manager));
            var heartThread = manager.CheckThread!;
            foreach (var pair in pairs) pair.WaitClosed();
            WaitUntil(() => manager.Clients.Count == 0, "all connections left the table");
            Assert.Same(heartThread, manager.CheckThread);
            Assert.All(pairs, pair => Assert.Equal(heartThread.ManagedThreadId, pair.CloseThreadId));
            Assert.All(pairs, pair => Assert.Equal(0, pair.Far.Receive(new byte[1])));
            Assert.False(SpinWait.SpinUntil(() => pairs.Any(p => p.CloseCount > 1), 200));
            Assert.All(pairs, pair => Assert.Equal(1, pair.CloseCount));
        }
        finally
        {
            StopAndJoin(manager);
            foreach (var pair in pairs) pair.Dispose();
        }
    }

    [Fact]
    public void Two_connections_keep_each_other_alive_and_only_the_peer_of_an_owner_close_reports_it()
    {
        // A time-out long enough that a busy machine's late completions cannot pass for silence.
        var manager = Running(timeOut: 2000, timeHeart: 50);
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var near = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        near.Connect(listener.LocalEndPoint!);
        var received = new BlockingCollection<string>();
        int closesA = 0, closesB = 0;
        var a = ClientSocket.Create(near, manager, (_, d) => received.Add(Encoding.UTF8.GetString(d)), _ => Interlocked.Increment(ref closesA));
        var b = ClientSocket.Create(listener.Accept(), manager, (_, d) => received.Add(Encoding.UTF8.GetString(d)), _ => Interlocked.Increment(ref closesB));
        try
        {
            // Well past the time-out: heartbeats alone keep both open.
            var start = Environment.TickCount64;
            WaitUntil(() => Environment.TickCount64 - start > 3000, "time passed");
            Assert.True(a.Connected && b.Connected);

            a.Send("to b", true, true);
            Assert.True(received.TryTake(out var text, Patience));
            Assert.Equal("to b", text);
            WaitUntil(() => a.DataManager.LostPacket.Count == 0, "acknowledged");

            // The owner's close raises nothing on its side; the other side sees its peer go.
            a.Close();
            WaitUntil(() => Volatile.Read(ref closesB) == 1, "peer reported the close");
            WaitUntil(() => manager.Clients.Count == 0, "both left the table");
            Assert.Equal(0, Volatile.Read(ref closesA));
            Assert.Equal(1, Volatile.Read(ref closesB));
        }
        finally
        {
            StopAndJoin(manager);
            a.Close();
            b.Close();
        }
    }

    [Fact]
    public void After_stop_new_connections_are_never_ticked()
    {
        var manager = Running(timeOut: 50, timeHeart: 20);
        using var first = Open(manager);
        StopAndJoin(manager);
        Assert.False(manager.IsRunning);

        using var later = Open(manager);
        Assert.Null(manager.CheckThread);
        Assert.True(later.FarReadsNothing(300));
        Assert.True(later.Connection.Connected);
        Assert.Equal(0, later.CloseCount);
    }
}
