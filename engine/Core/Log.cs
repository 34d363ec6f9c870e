namespace Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log. Lines go to every subscriber while the log is on; the console sink is one
/// subscriber among others and can be removed.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] _subscribers = [ConsoleSink];

    /// <summary>Off drops every line before it reaches a subscriber.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void Subscribe(Action<LogLevel, string> subscriber)
    {
        lock (Gate) _subscribers = [.. _subscribers, subscriber];
    }

    public static void Unsubscribe(Action<LogLevel, string> subscriber)
    {
        lock (Gate) _subscribers = _subscribers.Where(s => s != subscriber).ToArray();
    }

    /// <summary>Removes the console sink (tests and the app's quiet mode).</summary>
    public static void RemoveConsole() => Unsubscribe(ConsoleSink);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        var subscribers = _subscribers;
        foreach (var subscriber in subscribers)
        {
            try
            {
                subscriber(level, message);
            }
            catch
            {
                // A failing subscriber must not take the caller down with it.
            }
        }
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        });
    }
}
