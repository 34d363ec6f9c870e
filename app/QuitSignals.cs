using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a quit request: the run loop sees <see cref="Requested"/> and
/// ends the way closing the window ends it, so the quit handlers and the exit save run. Without it the
/// runtime would end the process at once and unsaved settings would be lost. A second signal ends the
/// process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    // 0 until a signal came, then the signal's number (never 0)
    private int _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // a platform without that signal
            }
        }
    }

    /// <summary>A quit signal came; the run loop ends after its current frame.</summary>
    public bool Requested => Volatile.Read(ref _received) != 0;

    /// <summary>The signal that asked to quit, if one did.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var n and not 0 ? (PosixSignal)n : null;

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal is the run loop's to act on; a second one, while the app is still ending
        // (or stuck), ends the process at once as the runtime would.
        context.Cancel = Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
