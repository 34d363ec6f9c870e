namespace Game.Drivers;

/// <summary>
/// What the end-to-end driver of this run concluded, for the process's exit code: 0 when it passed, 1 when it
/// failed or never came to a verdict (a window closed early, a driver that ended without one). A run without a
/// driver has no code of its own here. A failure stands once given; a pass after it does not undo it.
/// </summary>
public static class DriverVerdict
{
    public const int PassedCode = 0;
    public const int FailedCode = 1;

    private static readonly object Gate = new();
    private static bool _running;
    private static bool? _passed;

    /// <summary>A driver was started in this run.</summary>
    public static bool Running
    {
        get { lock (Gate) return _running; }
    }

    /// <summary>True or false once a driver gave its verdict, none before.</summary>
    public static bool? Passed
    {
        get { lock (Gate) return _passed; }
    }

    /// <summary>The exit code the verdict gives, or none when no driver ran.</summary>
    public static int? ExitCode
    {
        get
        {
            lock (Gate)
            {
                if (!_running) return null;
                return _passed == true ? PassedCode : FailedCode;
            }
        }
    }

    /// <summary>Notes that a driver runs in this process.</summary>
    public static void Started()
    {
        lock (Gate) _running = true;
    }

    /// <summary>Records a verdict; a failure is kept over any later pass.</summary>
    public static void Give(bool passed)
    {
        lock (Gate)
        {
            _running = true;
            if (_passed == false) return;
            _passed = passed;
        }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _running = false;
            _passed = null;
        }
    }
}
