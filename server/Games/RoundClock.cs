using System.Globalization;

namespace Hall.Server.Games;

/// <summary>
/// The round clock of a game server that plays rounds for everyone at once: rounds numbered from 1, each a
/// fixed cycle of phases of given lengths, timed on a <see cref="TimeProvider"/> so that tests drive it by
/// hand. It calls its owner at every phase start and, when asked, at every whole second into a phase; both
/// calls come under the owner's lock, in time order. A timer that fires late catches up: every phase start
/// it passed is still announced, in order, while the whole seconds it missed are not. A call that throws is
/// logged and the clock goes on.
/// </summary>
internal sealed class RoundClock : IDisposable
{
    private readonly TimeProvider _clock;
    private readonly TimeSpan[] _phases;
    private readonly object _gate;
    private readonly Action _phaseStarted;
    private readonly Action? _second;
    private readonly Action<string> _log;
    private readonly TimeSpan?[] _nextLength;
    private ITimer? _timer;
    private long _secondsTold;

    /// <param name="phases">the phase lengths in cycle order; each above zero</param>
    /// <param name="gate">the owner's lock, held during every call of the owner</param>
    /// <param name="phaseStarted">called when a phase starts (round and phase already moved on)</param>
    /// <param name="second">called at each whole second into a phase, none for no such calls</param>
    public RoundClock(TimeProvider clock, IReadOnlyList<TimeSpan> phases, object gate, Action phaseStarted, Action? second, Action<string> log)
    {
        ArgumentOutOfRangeException.ThrowIfZero(phases.Count);
        if (phases.Any(p => p <= TimeSpan.Zero))
        {
            throw new ArgumentOutOfRangeException(nameof(phases), "every phase must be longer than zero");
        }
        _clock = clock;
        _phases = [.. phases];
        _nextLength = new TimeSpan?[_phases.Length];
        _gate = gate;
        _phaseStarted = phaseStarted;
        _second = second;
        _log = log;
    }

    /// <summary>The round in play, from 1; 0 before <see cref="Start"/>.</summary>
    public long Round { get; private set; }

    /// <summary>The index of the phase in play.</summary>
    public int Phase { get; private set; }

    public DateTimeOffset PhaseStart { get; private set; }

    public DateTimeOffset PhaseEnd { get; private set; }

    public DateTimeOffset Now => _clock.GetUtcNow();

    /// <summary>What is left of the phase in play now, never below zero.</summary>
    public TimeSpan Remaining => Max(PhaseEnd - Now, TimeSpan.Zero);

    /// <summary>How long the phase in play has run now, never below zero.</summary>
    public TimeSpan Elapsed => Max(Now - PhaseStart, TimeSpan.Zero);

    /// <summary>The length of a phase of the cycle.</summary>
    public TimeSpan LengthOf(int phase) => _phases[phase];

    /// <summary>
    /// The next start of <paramref name="phase"/> (not one in play) lasts <paramref name="length"/> in place of
    /// the cycle's length; the starts after it go back to the cycle's. Called under the owner's lock, such as
    /// from a phase-start call for a later phase of the same round.
    /// </summary>
    public void SetNextLength(int phase, TimeSpan length)
    {
        if (length <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "a phase must be longer than zero");
        }
        _nextLength[phase] = length;
    }

    /// <summary>Starts round 1 with the first phase now and announces it.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_timer is not null)
            {
                throw new InvalidOperationException("the round clock runs already");
            }
            _timer = _clock.CreateTimer(_ => OnTimer(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            var now = Now;
            Round = 1;
            Phase = 0;
            PhaseStart = now;
            PhaseEnd = now + _phases[0];
            _secondsTold = 0;
            Tell(_phaseStarted, "phase start");
            Arm(now);
        }
    }

    private void OnTimer()
    {
        lock (_gate)
        {
            if (_timer is null)
            {
                return;
            }
            var now = Now;
            while (now >= PhaseEnd)
            {
                PhaseStart = PhaseEnd;
                Phase = (Phase + 1) % _phases.Length;
                if (Phase == 0)
                {
                    Round++;
                }
                PhaseEnd = PhaseStart + (_nextLength[Phase] ?? _phases[Phase]);
                _nextLength[Phase] = null;
                _secondsTold = 0;
                Tell(_phaseStarted, "phase start");
            }
            if (_second is not null)
            {
                var seconds = (now - PhaseStart).Ticks / TimeSpan.TicksPerSecond;
                if (seconds > _secondsTold)
                {
                    _secondsTold = seconds;
                    Tell(_second, "second");
                }
            }
            Arm(now);
        }
    }

    private void Arm(DateTimeOffset now)
    {
        var next = PhaseEnd;
        if (_second is not null)
        {
            var nextSecond = PhaseStart + TimeSpan.FromSeconds(_secondsTold + 1);
            if (nextSecond < next)
            {
                next = nextSecond;
            }
        }
        _timer?.Change(Max(next - now, TimeSpan.Zero), Timeout.InfiniteTimeSpan);
    }

    private void Tell(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            _log(string.Create(CultureInfo.InvariantCulture, $"round {Round} phase {Phase}: the {what} call failed: {e}"));
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>Stops the clock; it waits for a call under way, and none comes after it returns.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }
}
