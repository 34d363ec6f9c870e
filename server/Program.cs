using System.Runtime.InteropServices;
using Hall.Server.Hosting;

namespace Hall.Server;

/// <summary>
/// Runs the local servers until Ctrl+C or SIGTERM. Prints one line "NAME PORT" per running service on
/// standard output; log lines go to standard error.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return error == CommandLine.Usage ? 0 : 2;
        }
        // Standard output carries only the port lines: the transport's own log goes with the servers' log.
        Engine.Log.RemoveConsole();
        Engine.Log.Subscribe((_, message) => options.Log(LogText.Escape(message)));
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
            Console.Out.Flush();
            await stop.Task;
            options.Log("stopping");
        }
        return 0;
    }
}
