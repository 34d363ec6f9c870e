/*
 * Checks that log lines reach subscribers according to level and the on/off switch, and that a
 * subscriber that throws does not stop the others. The constructor subscribes two recorders with
 * the failing one between them. Log settings are static, so they are saved when the test object is
 * created and put back in Dispose.
 */
using Engine;

namespace Tests.Engine;

public class LogTests : EngineTest
{
    private readonly List<string> _first = [];
    private readonly List<string> _second = [];
    private readonly Action<LogLevel, string> _intoFirst;
    private readonly Action<LogLevel, string> _intoSecond;
    private readonly Action<LogLevel, string> _failing = (_, _) => throw new InvalidOperationException("subscriber broke");
    private readonly bool _wasEnabled = Log.Enabled;
    private readonly LogLevel _wasMinimum = Log.MinimumLevel;

    // threads of other tests that are still winding down may log meanwhile: only this test's lines count
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public LogTests()
    {
        _intoFirst = (level, line) =>
        {
            if (Environment.CurrentManagedThreadId == _thread) _first.Add($"{level} {line}");
        };
        _intoSecond = (level, line) =>
        {
            if (Environment.CurrentManagedThreadId == _thread) _second.Add($"{level} {line}");
        };
        Log.Subscribe(_intoFirst);
        // The position matters: _intoSecond comes after it and would miss lines if the exception
        // ended the delivery.
        Log.Subscribe(_failing);
        Log.Subscribe(_intoSecond);
    }

    public override void Dispose()
    {
        // The delegates are kept in fields so that the same instances can be removed here. The
        // test has already removed _intoSecond, so removing it again must do no harm.
        Log.Unsubscribe(_intoFirst);
        Log.Unsubscribe(_failing);
        Log.Unsubscribe(_intoSecond);
        Log.Enabled = _wasEnabled;
        Log.MinimumLevel = _wasMinimum;
        base.Dispose();
    }

    [Fact]
    public void Lines_reach_every_subscriber_by_level_while_the_log_is_on_and_a_failing_one_stops_nothing()
    {
        Log.MinimumLevel = LogLevel.Debug;
        Log.Debug("d");
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Log.Exception(new InvalidOperationException("bad"), "loading");
        Log.MinimumLevel = LogLevel.Warning;
        Log.Info("dropped by level");
        Log.Warning("kept");
        Log.Enabled = false;
        Log.Error("dropped while off");
        Log.Enabled = true;
        Log.Unsubscribe(_intoSecond);
        Log.Error("first only");

        Assert.Equal(["Debug d", "Info i", "Warning w", "Error e"], _first.Take(4));
        // An exception is logged at Error level, with the context text before the exception's own.
        Assert.StartsWith("Error loading: System.InvalidOperationException: bad", _first[4], StringComparison.Ordinal);
        Assert.Equal(["Warning kept", "Error first only"], _first.Skip(5));
        // The first recorder holds seven lines; the second lacks only the last, written after it
        // was unsubscribed.
        Assert.Equal(_first.Take(6), _second);
    }
}
