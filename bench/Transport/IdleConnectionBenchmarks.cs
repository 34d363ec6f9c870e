using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Brisk_IOCP;

namespace Bench.Transport;

/// <summary>
/// What one connection costs while it waits for data: one operation connects a socket over loopback, builds
/// the connection on it, waits until its receive is armed and closes it. The Allocated column is the memory
/// one idle connection takes; the retained heap of many idle connections is written to the log.
/// </summary>
[MemoryDiagnoser]
public class IdleConnectionBenchmarks
{
    private const int Held = 200;

    private Socket _listener = null!;
    private HeartManager _quiet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(Held + 16);
        // A manager that never ticks: the connections stay as they are.
        _quiet = new HeartManager(60000, 60000, 3000);
        ReportRetained();
    }

    [GlobalCleanup]
    public void Cleanup() => _listener.Dispose();

    [Benchmark]
    public int OpenIdleAndClose()
    {
        var (connection, far) = Open();
        var held = connection.BufferData.Length;
        connection.Close();
        far.Dispose();
        _quiet.RemoveSocket(connection);
        return held;
    }

    private (ClientSocket Connection, Socket Far) Open()
    {
        var near = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        near.Connect(_listener.LocalEndPoint!);
        var far = _listener.Accept();
        return (ClientSocket.Create(near, _quiet), far);
    }

    /// <summary>The heap that <see cref="Held"/> idle connections keep, per connection.</summary>
    private void ReportRetained()
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var open = new List<(ClientSocket Connection, Socket Far)>();
        for (var i = 0; i < Held; i++) open.Add(Open());
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"// retained heap per idle connection: {(after - before) / Held} bytes ({Held} connections)");
        foreach (var (connection, far) in open)
        {
            connection.Close();
            far.Dispose();
            _quiet.RemoveSocket(connection);
        }
    }
}
