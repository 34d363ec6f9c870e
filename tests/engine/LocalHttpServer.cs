using System.Net;
using System.Net.Sockets;

namespace Tests.Engine;

/// <summary>An <see cref="HttpListener"/> on a free loopback port that answers with a handler.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        _listener = StartListener(out var port);
        Port = port;
        _loop = Task.Run(Loop);
    }

    public int Port { get; }

    /// <summary>A started listener on a free loopback port.</summary>
    public static HttpListener StartListener(out int port)
    {
        // the listener cannot take port 0 itself: a free port is probed, and another test may take
        // it before the listener binds it, so a taken port is tried again with a new one
        for (var attempt = 1; ; attempt++)
        {
            port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                try
                {
                    listener.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
                {
                    // it never started
                }
            }
        }
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A loopback port nothing listens on while <paramref name="hold"/> is kept: it is bound but not
    /// listening, so connections to it are refused and no other test can take it meanwhile.
    /// </summary>
    public static int RefusingPort(out IDisposable hold)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        hold = socket;
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                    context.Response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // the client went away
                }
            });
        }
    }

    public void Dispose()
    {
        // One close only: a second stop/close asks the listener to bind the port again
        // to unregister, which fails once another test has taken the port.
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
