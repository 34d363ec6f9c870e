using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Bench.Transport;

/// <summary>
/// Echo throughput over loopback: JSON envelope messages of a fixed size sent as acknowledged, checksummed
/// packets to a listening socket that sends each payload back, next to a plain <see cref="NetworkStream"/>
/// echo of the same payloads with a 4-byte length prefix. One operation is one message there and back;
/// Op/s is messages per second and the Bytes/s column counts the message bytes of one direction.
/// </summary>
[Config(typeof(ThroughputConfig))]
public class ThroughputBenchmarks
{
    /// <summary>Messages per measured invocation, spread evenly over the connections.</summary>
    internal const int Messages = 2048;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Params(100, 4096)]
    public int MessageBytes { get; set; }

    [Params(1, 32)]
    public int Connections { get; set; }

    private byte[] _payload = [];
    private int _perConnection;

    private HeartManager _quiet = null!;
    private ServerSocket _server = null!;
    private readonly List<ClientSocket> _accepted = new();
    private readonly List<ClientSocket> _clients = new();
    private int _echoesLeft;
    private readonly ManualResetEventSlim _echoed = new();

    private TcpListener _listener = null!;
    private readonly List<TcpClient> _plainClients = new();
    private readonly List<Thread> _plainThreads = new();
    private readonly List<SemaphoreSlim> _plainGo = new();
    private CountdownEvent _plainDone = null!;
    private volatile bool _stopping;

    [GlobalSetup]
    public void Setup()
    {
        _payload = Message(MessageBytes);
        _perConnection = Messages / Connections;

        // A manager that never ticks: no heartbeats or resends in the measurement. Its writes leave the sending
        // thread, as those of the shared manager of the app's connections and of the servers' managers do.
        _quiet = new HeartManager(60000, 60000, 3000) { WritesOffSender = true };
        _server = new ServerSocket("127.0.0.1", 0, 60000, 60000, 3000) { ClientHeartManager = _quiet };
        _server.OnAccept += connection =>
        {
            lock (_accepted) _accepted.Add(connection);
        };
        _server.OnReceiveData += (connection, data) => connection.Send(data, true, true);
        _server.Start();
        for (var i = 0; i < Connections; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(new IPEndPoint(IPAddress.Loopback, _server.Port));
            _clients.Add(ClientSocket.Create(socket, _quiet, (_, _) =>
            {
                if (Interlocked.Decrement(ref _echoesLeft) == 0) _echoed.Set();
            }));
        }

        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _plainDone = new CountdownEvent(Connections);
        for (var i = 0; i < Connections; i++)
        {
            var client = new TcpClient { NoDelay = true };
            client.Connect((IPEndPoint)_listener.LocalEndpoint);
            _plainClients.Add(client);
            var served = _listener.AcceptTcpClient();
            served.NoDelay = true;
            Begin(new Thread(() => PlainEcho(served)) { IsBackground = true, Name = "plain echo" });
            var go = new SemaphoreSlim(0);
            _plainGo.Add(go);
            var stream = client.GetStream();
            Begin(new Thread(() => PlainReader(stream, go)) { IsBackground = true, Name = "plain reader" });
        }
    }

    private void Begin(Thread thread)
    {
        thread.Start();
        _plainThreads.Add(thread);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var client in _clients) client.Close();
        _server.Stop();
        lock (_accepted)
        {
            foreach (var connection in _accepted) connection.Close();
        }
        _stopping = true;
        foreach (var go in _plainGo) go.Release();
        foreach (var client in _plainClients) client.Dispose();
        _listener.Stop();
        foreach (var thread in _plainThreads) thread.Join(Patience);
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void PacketTransport()
    {
        _echoed.Reset();
        Volatile.Write(ref _echoesLeft, _perConnection * Connections);
        for (var i = 0; i < _perConnection; i++)
        {
            foreach (var client in _clients) client.Send(_payload, true, true);
        }
        if (!_echoed.Wait(Patience)) throw new TimeoutException("echoes missing");
    }

    [Benchmark(OperationsPerInvoke = Messages, Baseline = true)]
    public void PlainStream()
    {
        _plainDone.Reset();
        foreach (var go in _plainGo) go.Release();
        var frame = new byte[4 + _payload.Length];
        for (var i = 0; i < _perConnection; i++)
        {
            foreach (var client in _plainClients)
            {
                // Framed anew for each message, as the packet transport does.
                BinaryPrimitives.WriteInt32BigEndian(frame, _payload.Length);
                _payload.CopyTo(frame, 4);
                client.GetStream().Write(frame);
            }
        }
        if (!_plainDone.Wait(Patience)) throw new TimeoutException("echoes missing");
    }

    /// <summary>An indented envelope message of exactly <paramref name="size"/> UTF-8 bytes.</summary>
    private static byte[] Message(int size)
    {
        var message = CmdMessage.Create(90002);
        var data = CmdMessage.GetData(message)!;
        data["Token"] = "0123456789abcdef";
        data["Text"] = "";
        var bare = Encoding.UTF8.GetByteCount(CmdMessage.ToText(message));
        if (bare > size) throw new ArgumentOutOfRangeException(nameof(size), "smaller than an empty message");
        data["Text"] = new string('x', size - bare);
        var bytes = Encoding.UTF8.GetBytes(CmdMessage.ToText(message));
        if (bytes.Length != size) throw new InvalidOperationException("message size " + bytes.Length);
        JObject.Parse(Encoding.UTF8.GetString(bytes));
        return bytes;
    }

    private static void PlainEcho(TcpClient served)
    {
        try
        {
            using (served)
            {
                var stream = served.GetStream();
                var header = new byte[4];
                var body = Array.Empty<byte>();
                while (true)
                {
                    stream.ReadExactly(header);
                    var length = BinaryPrimitives.ReadInt32BigEndian(header);
                    if (body.Length != 4 + length) body = new byte[4 + length];
                    header.CopyTo(body, 0);
                    stream.ReadExactly(body, 4, length);
                    stream.Write(body);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
            // the client went away at clean-up
        }
    }

    /// <summary>Reads one invocation's echoes of its connection each time it is let go.</summary>
    private void PlainReader(NetworkStream stream, SemaphoreSlim go)
    {
        var frame = new byte[4 + _payload.Length];
        try
        {
            while (true)
            {
                go.Wait();
                if (_stopping) return;
                for (var i = 0; i < _perConnection; i++) stream.ReadExactly(frame);
                _plainDone.Signal();
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
            // closed at clean-up
        }
    }

    /// <summary>
    /// Other work on the machine comes and goes: many short iterations after a long warm-up (the pool's
    /// threads started, the code at its last tier), judged by their medians, which a burst of load elsewhere
    /// moves less than the means.
    /// </summary>
    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig()
        {
            AddJob(Job.Default
                .WithLaunchCount(1)
                .WithWarmupCount(8)
                .WithIterationCount(25)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(200)));
            AddColumn(StatisticColumn.Median);
            AddColumn(StatisticColumn.OperationsPerSecond);
            AddColumn(new BytesPerSecondColumn());
            AddColumn(new ShareOfPlainColumn());
        }
    }

    /// <summary>The plain echo's median time over this case's median, in percent: the transport's share of the plain echo.</summary>
    private sealed class ShareOfPlainColumn : IColumn
    {
        public string Id => "Transport.ShareOfPlain";
        public string ColumnName => "Of plain (goal 70 %)";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 1;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Median of the plain echo over the median of this case (the transport's share of the plain echo)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var plain = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.Baseline
                && c.Parameters.DisplayInfo == benchmarkCase.Parameters.DisplayInfo);
            var mine = summary[benchmarkCase]?.ResultStatistics;
            var theirs = plain is null ? null : summary[plain]?.ResultStatistics;
            if (mine is null || theirs is null) return "-";
            return (100 * theirs.Median / mine.Median).ToString("F0") + " %";
        }
    }

    /// <summary>Message bytes of one direction per second of the measured mean.</summary>
    private sealed class BytesPerSecondColumn : IColumn
    {
        public string Id => "Transport.BytesPerSecond";
        public string ColumnName => "Bytes/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Message bytes of one direction per second";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null || benchmarkCase.Parameters[nameof(MessageBytes)] is not int size) return "-";
            var perSecond = size / (stats.Mean / 1e9);
            return perSecond >= 1e6 ? (perSecond / 1e6).ToString("F1") + " MB" : (perSecond / 1e3).ToString("F1") + " kB";
        }
    }
}
