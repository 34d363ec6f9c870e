using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>
/// Tells when the X server asks the window to be drawn again (another window moved off it, it was mapped
/// again): an expose event. The windowing library reads its own events and keeps these to itself, so a second
/// connection to the same display selects them on the window, found by the process id the library puts on it.
/// Where there is no X display (another windowing system) or the window is not found, it reports nothing.
/// </summary>
internal sealed unsafe class ExposeWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const long ExposureMask = 1L << 15;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;
    private const int XaCardinal = 6;

    private IntPtr _display;
    private nuint _window;

    private ExposeWatch(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>The watch of this process's window on the display, or none.</summary>
    public static ExposeWatch? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
            var window = pidAtom == 0 ? 0 : Find(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, 0);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            XSelectInput(display, window, (nint)(ExposureMask | StructureNotifyMask));
            XFlush(display);
            return new ExposeWatch(display, window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the window was exposed, mapped or reshaped since the last call.</summary>
    public bool Exposed()
    {
        if (_display == IntPtr.Zero) return false;
        var exposed = false;
        var ev = stackalloc long[24]; // an XEvent
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var type = *(int*)ev;
            if (type is Expose or MapNotify or ConfigureNotify) exposed = true;
        }
        return exposed;
    }

    /// <summary>The window below <paramref name="parent"/> that carries the process id (depth first, a few levels).</summary>
    private static nuint Find(IntPtr display, nuint parent, nuint pidAtom, uint pid, int depth)
    {
        if (HasPid(display, parent, pidAtom, pid)) return parent;
        if (depth >= 3) return 0;
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return 0;
        try
        {
            var list = (nuint*)children;
            for (var i = 0; i < count; i++)
            {
                var found = Find(display, list[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private static bool HasPid(IntPtr display, nuint window, nuint pidAtom, uint pid)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0) return false;
        if (data == IntPtr.Zero) return false;
        try
        {
            return format == 32 && items == 1 && (uint)*(nuint*)data == pid;
        }
        finally
        {
            XFree(data);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        _window = 0;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, long* ev);
}
