using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Makes sure an X display can be reached before the window library tries it: the library does not
/// survive a display it cannot open, so that case must become a clear error here. An X server that
/// is resetting (as it does when its last client leaves) refuses new connections for a moment, so a
/// refused connection is tried again a few times. The connection is held while the window opens,
/// so the server does not reset in between.
/// </summary>
internal static unsafe class DisplayCheck
{
    private static readonly Lazy<(IntPtr Open, IntPtr Close)> X11 = new(LoadX11);

    /// <summary>An open connection to the display (dispose it once the window is open), or null where there is nothing to check.</summary>
    /// <exception cref="WindowUnavailableException">There is no display, or it cannot be reached.</exception>
    public static IDisposable? Hold(Func<string, string?>? environment = null, int attempts = 6)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
            throw new WindowUnavailableException("the window could not be opened: no display (set DISPLAY or run under Xvfb)");
        }
        var (open, close) = X11.Value;
        if (open == IntPtr.Zero) return null; // no X library to ask: let the window library try
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection != IntPtr.Zero) return new Connection(connection, close);
                if (attempt >= attempts) break;
                Thread.Sleep(50 * attempt);
            }
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        throw new WindowUnavailableException($"the window could not be opened: the display {display} cannot be reached");
    }

    private static (IntPtr, IntPtr) LoadX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return (IntPtr.Zero, IntPtr.Zero);
        return NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            ? (open, close)
            : (IntPtr.Zero, IntPtr.Zero);
    }

    private sealed class Connection(IntPtr display, IntPtr close) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            ((delegate* unmanaged<IntPtr, int>)close)(_display);
            _display = IntPtr.Zero;
        }
    }
}
