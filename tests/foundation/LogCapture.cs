using System.Collections.Concurrent;
using Engine;

namespace Tests.Foundation;

/// <summary>Collects the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public LogCapture() => Log.Subscribe(Record);

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Texts => _lines.Select(l => l.Text).ToArray();

    /// <summary>The lines that start with <paramref name="prefix"/>.</summary>
    public IReadOnlyList<string> StartingWith(string prefix) =>
        _lines.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Log.Unsubscribe(Record);

    private void Record(LogLevel level, string text) => _lines.Enqueue((level, text));
}
