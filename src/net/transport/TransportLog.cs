namespace Brisk_IOCP;

/// <summary>How much a line of the transport's log matters.</summary>
public enum TransportLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The transport's log. Its lines go to <see cref="Sink"/>, which the program that uses the transport sets
/// (the hall: its engine log; the servers: their own log); with none set, warnings and errors go to the
/// standard error and the rest to the standard output. A failing sink does not take the caller down.
/// </summary>
public static class TransportLog
{
    private static volatile Action<TransportLogLevel, string>? s_sink;

    /// <summary>Where the lines go; null for the console.</summary>
    public static Action<TransportLogLevel, string>? Sink
    {
        get => s_sink;
        set => s_sink = value;
    }

    public static void Info(string line) => Write(TransportLogLevel.Info, line);

    public static void Warning(string line) => Write(TransportLogLevel.Warning, line);

    public static void Error(string line) => Write(TransportLogLevel.Error, line);

    public static void Write(TransportLogLevel level, string line)
    {
        if (s_sink is not { } sink)
        {
            if (level == TransportLogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine((level == TransportLogLevel.Warning ? "[warn] " : "[error] ") + line);
            return;
        }
        try
        {
            sink(level, line);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // a failing log must not end a connection
        }
    }
}
