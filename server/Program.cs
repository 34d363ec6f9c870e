using System.Runtime.InteropServices;
using Hall.Server.Hosting;

namespace Hall.Server;

/// <summary>
/// Runs the local servers until Ctrl+C or SIGTERM. Prints one line "NAME PORT" per running service on
/// standard output, then the line "READY" once every service listens; log lines go to standard error.
/// </summary>
public static class Program
{
    /// <summary>The line that ends the port list: the readers stop there instead of waiting for more.</summary>
    public const string ReadyLine = "READY";

    public static async Task<int> Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return error == CommandLine.Usage ? 0 : 2;
        }
        // Standard output carries only the port lines: the transport's own log goes with the servers' log.
        Brisk_IOCP.TransportLog.Sink = (_, message) => options.Log(LogText.Escape(message));
        // Taken before anything starts, so a signal that comes while the ports are bound or just printed
        // stops the servers cleanly instead of ending the process the default way.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        LocalServers servers;
        try
        {
            servers = await LocalServers.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        await using (servers)
        {
            foreach (var (name, port) in servers.Ports)
            {
                Console.WriteLine($"{name} {port}");
            }
            Console.WriteLine(ReadyLine);
            Console.Out.Flush();
            var warmUp = WarmUpAsync(servers.Port(ServicePorts.Api));
            await stop.Task;
            options.Log("stopping");
            await warmUp;
        }
        return 0;
    }

    /// <summary>
    /// One request to the web API's version document, made as soon as the servers run: a server's first answer
    /// costs it far more than the next ones (its code is compiled on first use), and the app's own first request
    /// asks for that document.
    /// </summary>
    private static async Task WarmUpAsync(int apiPort)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var _ = await http.GetAsync($"http://127.0.0.1:{apiPort}/update/version.js?id=0");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // only a head start: the app asks again
        }
    }
}
