using Brisk_IOCP;
using Engine;

namespace Game.Default;

/// <summary>Sends the transport's log lines into the engine log, where the hall's other lines go.</summary>
public static class TransportLogging
{
    private static readonly Action<TransportLogLevel, string> ToEngine = static (level, line) => Log.Write(level switch
    {
        TransportLogLevel.Info => LogLevel.Info,
        TransportLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    }, line);

    /// <summary>Puts the engine log behind <see cref="TransportLog.Sink"/> (again, when called again).</summary>
    public static void UseEngineLog() => TransportLog.Sink = ToEngine;
}
