using System.Globalization;
using Engine;
using Engine.Window;

namespace App;

/// <summary>
/// The window flags the hall and the gallery share: <c>--frames N</c> (end after N frames),
/// <c>--screenshot PATH</c> (a PNG of the last frame; 30 frames unless given), <c>--font FILE</c> and
/// <c>--size WxH</c> (taller than wide asks for portrait), <c>--frame-stats</c> (the frame time's median and 99th
/// percentile, the frames that rested and the bytes allocated per frame written to the error output every
/// few seconds).
/// </summary>
public sealed class WindowFlags
{
    public const int ScreenshotFrames = 30;

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public WindowOptions Options { get; } = new();

    /// <summary>Reads the flags as <see cref="Parse"/>; a bad one is written to the error output after "<paramref name="who"/>: ", and gives none.</summary>
    public static WindowFlags? ParseOrReport(IReadOnlyList<string> args, string title, string who)
    {
        try
        {
            return Parse(args, title);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(who + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Opens the host's window; when there is no display it is written to the error output after "<paramref name="who"/>: ", and false.</summary>
    public static bool Open(WindowHost host, string who)
    {
        try
        {
            host.Open();
            return true;
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(who + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Reads the flags; other arguments are left for others to read.</summary>
    /// <exception cref="ArgumentException">A flag without its value or with one that cannot be read.</exception>
    public static WindowFlags Parse(IReadOnlyList<string> args, string title)
    {
        var flags = new WindowFlags();
        flags.Options.Title = title;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{flag} needs a value");
            switch (flag)
            {
                case "--frames":
                    flags.Frames = Number(Next(), flag);
                    if (flags.Frames < 1) throw new ArgumentException("--frames needs a count of at least 1");
                    break;
                case "--screenshot":
                    flags.Screenshot = Next();
                    break;
                case "--frame-stats":
                    flags.Options.FrameStats = true;
                    break;
                case "--font":
                    flags.Options.FontPath = Next();
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2) throw new ArgumentException("--size expects WxH, e.g. 1280x720");
                    flags.Options.Width = Number(parts[0], flag);
                    flags.Options.Height = Number(parts[1], flag);
                    if (flags.Options.Width < 1 || flags.Options.Height < 1) throw new ArgumentException("--size needs a width and height of at least 1");
                    Screen.Orientation = flags.Options.Height > flags.Options.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
                    break;
            }
        }
        if (flags.Screenshot is not null) flags.Frames ??= ScreenshotFrames;
        return flags;
    }

    private static int Number(string text, string flag) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{flag}: \"{text}\" is not a number");
}
