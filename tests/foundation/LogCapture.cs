using System.Collections.Concurrent;
using Engine;

namespace Tests.Foundation;

/// <summary>
/// Collects the engine log lines written while it is alive; with <c>thisThreadOnly</c> only those of
/// the thread that made it (other tests' threads may log meanwhile).
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();
    private readonly int? _thread;

    public LogCapture(bool thisThreadOnly = false)
    {
        _thread = thisThreadOnly ? Environment.CurrentManagedThreadId : null;
        Log.Subscribe(Record);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Texts => _lines.Select(l => l.Text).ToArray();

    /// <summary>Each line as its level, a space and its text.</summary>
    public IReadOnlyList<string> Entries => _lines.Select(l => $"{l.Level} {l.Text}").ToArray();

    /// <summary>The lines that start with <paramref name="prefix"/>.</summary>
    public IReadOnlyList<string> StartingWith(string prefix) =>
        _lines.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Log.Unsubscribe(Record);

    private void Record(LogLevel level, string text)
    {
        if (_thread is null || _thread == Environment.CurrentManagedThreadId) _lines.Enqueue((level, text));
    }
}
