using Engine;

namespace Game.Drivers;

/// <summary>
/// Counts the errors the whole app logs while a driver runs, those that contain one of the ignored texts left
/// out; keeps the first one (cut to <see cref="FirstLength"/> characters) and echoes each one, cut to
/// <see cref="EchoLength"/>, as an information line under its own prefix. Lines may come from any thread.
/// </summary>
public sealed class AnomalyCounter
{
    public const int FirstLength = 200;
    public const int EchoLength = 300;

    private readonly object _gate = new();
    private readonly string _echoPrefix;
    private readonly string[] _ignored;
    private readonly Action<LogLevel, string> _sink;
    private int _count;
    private string _first = "";
    private bool _attached;

    public AnomalyCounter(string echoPrefix, params string[] ignored)
    {
        _echoPrefix = echoPrefix;
        _ignored = ignored;
        _sink = Tally;
    }

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>The first error counted, empty while there is none.</summary>
    public string First
    {
        get { lock (_gate) return _first; }
    }

    /// <summary>Starts listening to the engine log (once).</summary>
    public void Attach()
    {
        lock (_gate)
        {
            if (_attached) return;
            _attached = true;
        }
        Log.Subscribe(_sink);
    }

    public void Detach()
    {
        lock (_gate)
        {
            if (!_attached) return;
            _attached = false;
        }
        Log.Unsubscribe(_sink);
    }

    /// <summary>Takes one log line: an error that is not ignored is counted and echoed.</summary>
    public void Tally(LogLevel level, string text)
    {
        if (level < LogLevel.Error) return;
        foreach (var ignored in _ignored)
        {
            if (text.Contains(ignored, StringComparison.Ordinal)) return;
        }
        lock (_gate)
        {
            _count++;
            if (_count == 1) _first = Cut(text, FirstLength);
        }
        Log.Info(_echoPrefix + " " + Cut(text, EchoLength));
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];
}
