namespace Hall.Server.Notices;

/// <summary>
/// The notices of one run: the stored ones that the "GetMessage" call lists, which the push server's
/// timer also sends round in turn. Safe to use from any thread.
/// </summary>
public sealed class NoticeBoard
{
    private readonly object _lock = new();
    private readonly List<string> _stored = [];
    private int _next;

    public NoticeBoard(IEnumerable<string> stored)
    {
        foreach (var text in stored)
        {
            Add(text);
        }
    }

    /// <summary>A copy of the stored notices in the order they were added.</summary>
    public IReadOnlyList<string> Stored
    {
        get
        {
            lock (_lock)
            {
                return [.. _stored];
            }
        }
    }

    /// <summary>Stores a notice; an empty text is refused.</summary>
    public void Add(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        lock (_lock)
        {
            _stored.Add(text);
        }
    }

    /// <summary>The next stored notice for the timer, going round; null when none is stored.</summary>
    public string? NextForTimer()
    {
        lock (_lock)
        {
            if (_stored.Count == 0)
            {
                return null;
            }
            var text = _stored[_next % _stored.Count];
            _next = (_next + 1) % _stored.Count;
            return text;
        }
    }
}
