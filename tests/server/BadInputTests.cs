/*
 * Opens plain sockets against the local servers and sends them bytes that are no valid packet or
 * HTTP request. The socket-port test keeps one well-behaved client connected during the abuse and
 * adds another afterwards, so it covers both old and new connections. The HTTP tests write
 * requests by hand and compare the raw reply text. Reads go through helpers that stop at different
 * points: the first line end, the end of the stream, or the server's close. Each helper has its
 * own time limit, so a silent server cannot hang a run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using Hall.Server.Hosting;
using Hall.Server.Tcp;

namespace Tests.Server;

/// <summary>Clients that speak no protocol at all: the servers refuse or close, and go on serving the others.</summary>
public sealed class BadInputTests : ServerTest
{
    /// <summary>
    /// Applies to one helper call, not to a whole test: each read helper starts a new token source
    /// with it.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The caller owns the returned socket and must dispose it.
    /// </summary>
    private static async Task<Socket> RawAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>True when the server closes the connection (end of stream or reset) within the guard.</summary>
    private static async Task<bool> ClosedByServerAsync(Socket socket)
    {
        // One token covers the whole loop, so a server that keeps sending data still yields false
        // after ten seconds.
        using var guard = new CancellationTokenSource(Guard);
        var buffer = new byte[4096];
        try
        {
            // Data is read and thrown away; only a receive of 0 bytes, the orderly end of the
            // stream, leaves the loop. A reset arrives as a SocketException instead and counts as
            // closed too.
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, guard.Token) > 0)
            {
            }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>A packet head with a good header checksum that announces more than the transport takes.</summary>
    private static byte[] OversizedHead()
    {
        // The initializer overwrites the length after construction, so the head claims one more
        // than MaxPacketLength while the body holds a single byte.
        var packet = new DataPacket(1, false, false, [1]) { Lenght = ClientSocket.MaxPacketLength + 1 };
        // Must come after the false length is set, so that the checksum is taken from the packet
        // as it will be sent. The test is then about the length and not about a bad checksum.
        packet.PacketCRC = Util.CreateCRC(packet.GetVeryftPakcetData());
        return packet.ToArray();
    }

    [Theory]
    [InlineData(ServicePorts.Push)]
    [InlineData("bjl")]
    [InlineData("chat")]
    public async Task Garbage_on_a_socket_port_is_dropped_or_closed_and_other_clients_go_on(string name)
    {
        var port = Servers.Port(name);
        var token = await LoginAsync();
        // Connected before the noise starts but entered only at the end, so its connection has to
        // live through everything in between.
        using var good = await PacketClient.ConnectAsync(port);

        // Random bytes and runs of head marks are dropped while the transport looks for a packet.
        var random = new Random(7);
        using (var noise = await RawAsync(port))
        {
            try
            {
                // Sixteen chunks of 64 KiB make 1 MiB of noise, and the fixed random seed gives
                // the same bytes on each run.
                for (var i = 0; i < 16; i++)
                {
                    var chunk = new byte[64 * 1024];
                    random.NextBytes(chunk);
                    await noise.SendAsync(chunk);
                }
                // DATA_HEAD is itself a run of bytes; SelectMany joins 20,000 copies into one
                // block of marks with no packet behind them.
                await noise.SendAsync(Enumerable.Repeat(DataPacket.DATA_HEAD, 20_000).SelectMany(b => b).ToArray());
            }
            catch (SocketException)
            {
                // Closing such a connection is as good as dropping its bytes.
            }
        }
        // A length the transport never takes closes that connection at once.
        using (var oversized = await RawAsync(port))
        {
            await oversized.SendAsync(OversizedHead());
            Assert.True(await ClosedByServerAsync(oversized), "the server kept a connection that announced an oversized packet");
        }
        // Connections that close at once, before and after a few bytes.
        for (var i = 0; i < 50; i++)
        {
            using var churn = await RawAsync(port);
            // Even rounds send four bytes before closing and odd rounds send none, 25 of each. The
            // using declaration closes the socket at the end of each round.
            if (i % 2 == 0)
            {
                await churn.SendAsync(new byte[] { 0xB7, 0x55, 0, 0 });
            }
        }

        // The first check shows that the old connection is still served, the second that new ones
        // are still accepted.
        Assert.Equal(1, (int)good.Enter(token)["Status"]!);
        using var late = await PacketClient.ConnectAsync(port);
        Assert.Equal(1, (int)late.Enter(token)["Status"]!);
    }

    /// <summary>
    /// Not every row expects a 400. The Range start too large for a 64-bit number gets a normal
    /// 200, and the upload gets 403 although "zz" is no valid chunk size. The 20,000-character
    /// query and the 40,000-character header must be told apart as 414 and 431.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRequests => new()
    {
        // port name, raw request, start of the status line
        { ServicePorts.Api, "GARBAGE\r\n\r\n", "HTTP/1.1 400" },
        { ServicePorts.Api, "\u0001\u0002\u00ff GET\r\n\r\n", "HTTP/1.1 400" },
        { ServicePorts.Api, "GET /app/Auth.ashx HTTP/9.9\r\nHost: a\r\n\r\n", "HTTP/1.1 505" },
        { ServicePorts.Api, "GET /app/Auth.ashx HTTP/1.1\r\nHost: a\r\nContent-Length: lots\r\n\r\n", "HTTP/1.1 400" },
        { ServicePorts.Api, "GET /app/Auth.ashx?args=" + new string('x', 20_000) + " HTTP/1.1\r\nHost: a\r\n\r\n", "HTTP/1.1 414" },
        { ServicePorts.Api, "GET /app/Auth.ashx HTTP/1.1\r\nHost: a\r\nX-Big: " + new string('x', 40_000) + "\r\n\r\n", "HTTP/1.1 431" },
        { ServicePorts.Api, "POST /uploadface.ashx?token=x HTTP/1.1\r\nHost: a\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", "HTTP/1.1 403" },
        { ServicePorts.Web, "GARBAGE\r\n\r\n", "HTTP/1.1 400" },
        { ServicePorts.Web, "GET /gamebundles_android/10_0.p HTTP/1.1\r\nHost: a\r\nRange: bytes=99999999999999999999999-\r\n\r\n", "HTTP/1.1 200" },
        { ServicePorts.Web, "GET /pay.html?coin=%ZZ&name=%E4 HTTP/1.1\r\nHost: a\r\n\r\n", "HTTP/1.1 400" },
        { ServicePorts.ChatWeb, "GARBAGE\r\n\r\n", "HTTP/1.1 400" },
    };

    [Theory]
    [MemberData(nameof(BrokenRequests))]
    public async Task Malformed_http_requests_are_refused_and_the_server_goes_on(string name, string request, string status)
    {
        using (var socket = await RawAsync(Servers.Port(name)))
        {
            await socket.SendAsync(Encoding.Latin1.GetBytes(request));

            var reply = await ReadHeadAsync(socket);

            Assert.StartsWith(status, reply);
        }
        await LoginAsync();
        using var page = await Http.GetAsync($"{Web}/pay.html?coin=1&name=x");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    /// <summary>
    /// %ZZ is not hexadecimal, and %E4%B8 is only the first two bytes of a three-byte UTF-8
    /// character. In the third row both method names exist on their own, but given together they
    /// must not select either.
    /// </summary>
    [Theory]
    [InlineData("methods=Login&args=%ZZ%7B", "参数错误: args")]
    [InlineData("methods=Login&args=%E4%B8", "参数错误: args")]
    [InlineData("methods=Login&methods=GetUserData&args=%7B%7D", "未知的方法")]
    [InlineData("methods=%00&args=%7B%7D", "未知的方法")]
    public async Task Broken_escapes_and_repeated_keys_in_an_api_call_get_a_failure_with_a_message(string query, string message)
    {
        using var socket = await RawAsync(Servers.Port(ServicePorts.Api));
        // "Connection: close" makes the server end the stream after its reply. ReadAllAsync
        // depends on that; on a connection kept open it would wait until its guard cancels the
        // read.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /app/Auth.ashx?{query} HTTP/1.1\r\nHost: a\r\nConnection: close\r\n\r\n"));

        var reply = await ReadAllAsync(socket);

        // These failures travel in the body: the HTTP status stays 200 and state 2 marks the
        // refusal.
        Assert.StartsWith("HTTP/1.1 200", reply);
        Assert.Contains("{\"state\":2,\"message\":\"" + message + "\"}", reply);
    }

    private static async Task<string> ReadHeadAsync(Socket socket)
    {
        using var guard = new CancellationTokenSource(Guard);
        var received = new List<byte>();
        var buffer = new byte[4096];
        // All bytes so far are searched again after each receive, so a line end split between two
        // receives is still found. The result may run past the status line, and it is empty if the
        // server closes without a word.
        while (!Encoding.Latin1.GetString(received.ToArray()).Contains("\r\n", StringComparison.Ordinal))
        {
            var count = await socket.ReceiveAsync(buffer, SocketFlags.None, guard.Token);
            if (count == 0)
            {
                break;
            }
            received.AddRange(buffer.AsSpan(0, count));
        }
        return Encoding.Latin1.GetString(received.ToArray());
    }

    private static async Task<string> ReadAllAsync(Socket socket)
    {
        using var guard = new CancellationTokenSource(Guard);
        using var received = new MemoryStream();
        var buffer = new byte[4096];
        int count;
        while ((count = await socket.ReceiveAsync(buffer, SocketFlags.None, guard.Token)) > 0)
        {
            received.Write(buffer, 0, count);
        }
        // Decoded once at the end, because a Chinese character in the message may be split between
        // two receives.
        return Encoding.UTF8.GetString(received.ToArray());
    }
}
