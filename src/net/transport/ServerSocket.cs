using System.Net;
using System.Net.Sockets;

namespace Brisk_IOCP;

/// <summary>
/// The accepting side of the packet transport: listens on a TCP port, wraps every accepted connection in a
/// <see cref="ClientSocket"/> and forwards the connections' events to its owner.
/// </summary>
public class ServerSocket
{
    private Socket? ListenSocket;
    private SocketAsyncEventArgs? socketAsyncEventArgs;

    /// <summary>A connection was accepted.</summary>
    public event SocketEvent? OnAccept;

    /// <summary>An accepted connection ended (its own close event).</summary>
    public event SocketEvent? OnClose;

    /// <summary>A payload arrived on an accepted connection.</summary>
    public event DataEvent? OnReceiveData;

    public ServerSocket(string? ip, int port, int timeOut, int timeHreat, int timeResend)
    {
        IP = ip;
        Port = port;
        TimeOut = timeOut;
        TimeResend = timeResend;
        Heardmanager = new HeartManager(timeOut, timeHreat, timeResend);
    }

    /// <summary>Local address to bind; absent binds every address.</summary>
    public string? IP { get; set; }

    /// <summary>Local port; port 0 picks a free one, and <see cref="Start"/> then holds the port it got.</summary>
    public int Port { get; set; }

    public int TimeResend { get; set; }

    public int TimeOut { get; set; }

    /// <summary>Made with the constructor's times and never running; accepted connections do not use it.</summary>
    public HeartManager Heardmanager { get; }

    /// <summary>
    /// The manager that watches accepted connections; absent means <see cref="HeartManager.Default"/>. The
    /// local servers and the tests set one with timings of their own.
    /// </summary>
    public HeartManager? ClientHeartManager { get; set; }

    /// <summary>The pause after a failed accept before the next one (for example while the process is out of descriptors).</summary>
    internal TimeSpan AcceptRetryDelay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Starts one asynchronous accept; true while it is pending (tests put failures in here).</summary>
    internal Func<Socket, SocketAsyncEventArgs, bool> AcceptAsync { get; set; } = (listener, args) => listener.AcceptAsync(args);

    public void Start()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            var address = IP is null ? IPAddress.Any : IPAddress.Parse(IP);
            socket.Bind(new IPEndPoint(address, Port));
            socket.Listen(100);
            Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var args = new SocketAsyncEventArgs();
        args.Completed += (_, e) => AcceptCompleted(socket, e);
        ListenSocket = socket;
        socketAsyncEventArgs = args;
        StartAccept(socket, args);
    }

    public void Stop()
    {
        var socket = Interlocked.Exchange(ref ListenSocket, null);
        if (socket is null) return;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex)
        {
            Console.WriteLine(ex.Message);
        }
        socket.Close();
        Interlocked.Exchange(ref socketAsyncEventArgs, null)?.Dispose();
    }

    private void StartAccept(Socket listener, SocketAsyncEventArgs args)
    {
        switch (BeginAccept(listener, args))
        {
            case AcceptStart.Finished:
                AcceptCompleted(listener, args);
                break;
            case AcceptStart.Failed:
                RetryLater(listener, args, "cannot start an accept");
                break;
        }
    }

    private enum AcceptStart { Pending, Finished, Failed, Stopped }

    /// <summary>Starts the next accept.</summary>
    private AcceptStart BeginAccept(Socket listener, SocketAsyncEventArgs args)
    {
        try
        {
            args.AcceptSocket = null;
            return AcceptAsync(listener, args) ? AcceptStart.Pending : AcceptStart.Finished;
        }
        catch (Exception)
        {
            return Listening(listener) ? AcceptStart.Failed : AcceptStart.Stopped;
        }
    }

    private bool Listening(Socket listener) => ReferenceEquals(Volatile.Read(ref ListenSocket), listener);

    /// <summary>
    /// A failed accept is logged and the next one starts after <see cref="AcceptRetryDelay"/>: only
    /// <see cref="Stop"/> ends the accept loop.
    /// </summary>
    private void RetryLater(Socket listener, SocketAsyncEventArgs args, string what)
    {
        if (!Listening(listener)) return;
        var delay = AcceptRetryDelay;
        TransportLog.Warning("ServerSocket port " + Port + ": " + what + "; next accept in " + (int)delay.TotalMilliseconds + " ms");
        _ = Task.Delay(delay).ContinueWith(_ =>
        {
            if (Listening(listener)) StartAccept(listener, args);
        }, TaskScheduler.Default);
    }

    private void AcceptCompleted(Socket listener, SocketAsyncEventArgs args)
    {
        while (true)
        {
            var accepted = args.AcceptSocket;
            if (args.SocketError != SocketError.Success || accepted is null)
            {
                accepted?.Dispose();
                RetryLater(listener, args, "accept failed: " + args.SocketError);
                return;
            }
            ClientSocket? client = null;
            try
            {
                client = Wrap(accepted);
            }
            catch (Exception)
            {
                accepted.Dispose();
            }
            var next = BeginAccept(listener, args);
            if (client is not null)
            {
                try
                {
                    OnAccept?.Invoke(client);
                }
                catch (Exception ex)
                {
                    TransportLog.Error("ServerSocket accept handler failed: " + ex);
                }
                // Only now, so that an owner that takes the connection in on its accept event has it before
                // the connection's first payload or close event.
                client.StartReceiving();
            }
            if (next == AcceptStart.Failed) RetryLater(listener, args, "cannot start an accept");
            if (next != AcceptStart.Finished) return;
        }
    }

    private ClientSocket Wrap(Socket accepted)
    {
        DataEvent received = (connection, data) => OnReceiveData?.Invoke(connection, data);
        MessageEvent closed = connection => OnClose?.Invoke(connection);
        return ClientSocket.CreateNotReceiving(accepted, ClientHeartManager ?? HeartManager.Default, received, closed);
    }
}
