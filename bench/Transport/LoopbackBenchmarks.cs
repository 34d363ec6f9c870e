/*
 * Measures envelope messages sent from one ClientSocket to a PacketPeer in the same process, over
 * a loopback TCP connection. Setup registers two handlers on the peer: command 1 replies with the
 * message's own data, command 2 only counts down. RoundTrip waits on the semaphore that the
 * client's receive callback releases, while BurstDelivered waits on the event set by the
 * countdown.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Brisk_IOCP;
using Game.Default;
using Hall.Server.Transport;

namespace Bench.Transport;

/// <summary>Envelope messages over loopback: one round trip, and a burst of messages delivered.</summary>
public class LoopbackBenchmarks
{
    private const int Burst = 1000;
    private readonly SemaphoreSlim _reply = new(0);
    private HeartManager _manager = null!;
    private PacketPeer _peer = null!;
    private ClientSocket _client = null!;
    private string _message = "";
    private int _burstLeft;
    private readonly ManualResetEventSlim _burstDone = new();

    [GlobalSetup]
    public void Setup()
    {
        _manager = new HeartManager(10000, 5000, 3000, true);
        _peer = new PacketPeer(heartManager: _manager);
        _peer.On(1, m => m.Reply(m.Data));
        _peer.On(2, _ =>
        {
            if (Interlocked.Decrement(ref _burstLeft) == 0) _burstDone.Set();
        });
        _peer.Start();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(new IPEndPoint(IPAddress.Loopback, _peer.Port));
        _client = ClientSocket.Create(socket, _manager, (_, _) => _reply.Release());
        var message = CmdMessage.Create(1);
        CmdMessage.GetData(message)!["Token"] = "0123456789abcdef";
        _message = CmdMessage.ToText(message);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Close();
        _peer.Stop();
        _manager.StopHeart();
    }

    [Benchmark]
    public void RoundTrip()
    {
        _client.Send(_message, true, true);
        if (!_reply.Wait(10000)) throw new TimeoutException("no reply");
    }

    /// <summary>
    /// The measured time is divided by the 1000 messages of a burst, so the result is per message.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Burst)]
    public void BurstDelivered()
    {
        // Event and count are set again before the first send, so that only the 1000th handled
        // message brings the count to zero and ends the wait.
        _burstDone.Reset();
        _burstLeft = Burst;
        var text = CmdMessage.ToText(CmdMessage.Create(2));
        for (var i = 0; i < Burst; i++) _client.Send(text, true, true);
        if (!_burstDone.Wait(30000)) throw new TimeoutException("burst not delivered");
    }
}
