using System.Globalization;
using Engine;
using Engine.UI;
using Engine.Window;

namespace App.Gallery;

/// <summary>
/// <c>--gallery</c>: opens the window on a scene that shows every UI widget, a Chinese text, an
/// animation and a sound. <c>--frames N</c> ends after N frames; <c>--screenshot PATH</c> writes a PNG
/// of the last frame (after N frames, 30 by default) and ends. <c>--font FILE</c> names a font;
/// <c>--size WxH</c> sets the window size (taller than wide: portrait).
/// </summary>
public static class GalleryApp
{
    public static int Run(string[] args)
    {
        if (WindowFlags.ParseOrReport(args, "Hall gallery", "gallery") is not { } flags) return 2;
        var frames = flags.Frames;
        var screenshot = flags.Screenshot;

        World.Reset();
        using var host = new WindowHost(flags.Options);
        if (!WindowFlags.Open(host, "gallery")) return 2;
        GalleryScene.Build();
        ReportSound(); // the beep starts as the scene is built
        Exception? shotError = null;
        var reported = false;
        while (frames is null || host.FramesDrawn < frames.Value)
        {
            if (!reported && host.FramesDrawn == 2)
            {
                ReportTitleArea();
                ReportScene();
                reported = true;
            }
            if (screenshot is not null && host.FramesDrawn == frames!.Value - 1)
            {
                ReportTween();
                host.RequestScreenshot(screenshot, (_, e) => shotError = e);
            }
            if (!host.RunFrame()) break;
        }
        return shotError is null ? 0 : 1;
    }

    /// <summary>Prints where the title is drawn, in image pixels from the top-left (for screenshot checks).</summary>
    private static void ReportTitleArea()
    {
        if (GalleryScene.TitleText is not { } title) return;
        Console.WriteLine("gallery-text-area: " + Area(title.RectTransform));
    }

    /// <summary>Prints where each kind of widget is drawn and what the password field shows.</summary>
    private static void ReportScene()
    {
        foreach (var (kind, rect) in GalleryScene.Shown) Console.WriteLine($"gallery-widget: {Area(rect)} {kind}");
        if (GalleryScene.PasswordField?.TextComponent is { } shown) Console.WriteLine("gallery-password-shows: " + shown.Value);
        ReportTween();
    }

    private static void ReportSound()
    {
        if (GalleryScene.Speaker is not { } speaker) return;
        Console.WriteLine($"gallery-sound: {(speaker.IsPlaying ? "playing" : "stopped")} {speaker.Clip?.Name} ({(Engine.Audio.AudioBackend.IsSilent ? "no sound device" : "sound device")})");
    }

    /// <summary>Prints where the sliding box is now (it moves between frames) and how long its animation has run.</summary>
    private static void ReportTween()
    {
        if (GalleryScene.SlidingBox is not { } box) return;
        var elapsed = Engine.Tweening.Tweens.Of(box).FirstOrDefault()?.Elapsed ?? 0;
        Console.WriteLine("gallery-tween: " + Area(box) + " " + elapsed.ToString("0.######", CultureInfo.InvariantCulture));
    }

    /// <summary>x, y, width and height of the rectangle on screen, in image pixels from the top-left.</summary>
    private static string Area(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var x = (int)MathF.Round(corners.Min(c => c.X));
        var top = (int)MathF.Round(Screen.Height - corners.Max(c => c.Y));
        var w = (int)MathF.Round(corners.Max(c => c.X)) - x;
        var h = (int)MathF.Round(Screen.Height - corners.Min(c => c.Y)) - top;
        return string.Create(CultureInfo.InvariantCulture, $"{x} {top} {w} {h}");
    }
}
