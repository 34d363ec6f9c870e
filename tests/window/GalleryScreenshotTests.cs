/*
 * Starts the app as a separate process with its gallery switch and judges it from outside, by exit
 * code, printed lines and screenshot. RunApp sets up the display variables and returns both output
 * streams as one text. The main test reads the "gallery-..." lines from that text to learn where
 * things should be, then looks at those pixels in the picture. The other test takes the display
 * away and expects a named error.
 */
using System.Globalization;
using Engine.Tweening;
using SkiaSharp;
using Tests.App;

namespace Tests.Window;

/// <summary>Runs the app's gallery in a real window on the test display and checks what it drew.</summary>
[Collection(WindowCollection.Name)]
public class GalleryScreenshotTests(XvfbDisplay display)
{
    [Fact]
    public void The_gallery_draws_its_widgets_and_readable_chinese_text()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"gallery-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = RunApp(["--gallery", "--frames", "40", "--screenshot", shot]);
            Assert.True(code == 0, $"the app ended with {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);

            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1366, 768), (bitmap.Width, bitmap.Height));

            var colours = new HashSet<int>();
            for (var y = 0; y < bitmap.Height; y += 3)
            {
                for (var x = 0; x < bitmap.Width; x += 3)
                {
                    var c = bitmap.GetPixel(x, y);
                    // Each channel is cut to its top 4 bits and packed into 12, so slight shades
                    // count as one colour: (255, 128, 16) becomes 15, 8, 1, that is 0xF81.
                    colours.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
                }
            }
            Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours: the frame looks blank");

            var lines = output.Split('\n').Select(l => l.Trim()).ToArray();
            // The colon is part of the match, so a key that is only the beginning of a longer one
            // does not pick up its lines. What follows the colon is returned trimmed, in the order
            // printed.
            string[] Reported(string key) => lines.Where(l => l.StartsWith(key + ":", StringComparison.Ordinal)).Select(l => l[(key.Length + 1)..].Trim()).ToArray();
            // Only the first fields are parsed, so a line may go on with a widget's name or a time
            // after its numbers.
            static int[] Numbers(string text, int count) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(count)
                .Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

            // the gallery reports where its Chinese title sits (image pixels, top-left origin)
            var area = Reported("gallery-text-area").FirstOrDefault();
            Assert.True(area is not null, "the gallery did not report its text area:\n" + output);
            // The four numbers are x, y, width and height.
            var n = Numbers(area, 4);
            // Pixels with a brightness from 90 to 200, such as soft glyph edges, count only in the
            // total. An area of 200 by 50 has 10000 pixels and needs over 200 dark and over 2500
            // light ones.
            int dark = 0, light = 0, total = 0;
            for (var y = n[1]; y < n[1] + n[3]; y++)
            {
                for (var x = n[0]; x < n[0] + n[2]; x++)
                {
                    var c = bitmap.GetPixel(x, y);
                    var luma = 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;
                    if (luma < 90) dark++;
                    if (luma > 200) light++;
                    total++;
                }
            }
            // dark strokes of glyphs on the light panel: neither nothing nor a solid block
            Assert.True(dark > total / 50, $"{dark} of {total} pixels dark in the text area: no glyphs drawn");
            Assert.True(light > total / 4, $"{light} of {total} pixels light in the text area: no panel behind the text");

            // every kind of widget is on screen, drawn, and clear of the others
            var widgets = Reported("gallery-widget").Select(l => (Area: Numbers(l, 4), Kind: string.Join(' ', l.Split(' ').Skip(4)))).ToArray();
            // Sorting by ordinal makes the order of the reports irrelevant, while a missing, extra
            // or doubled widget still fails.
            Assert.Equal(
                ["Button", "CanvasGroup", "CanvasGroup (not interactable)", "Dropdown", "Image", "Image (filled)", "Image (sliced)",
                 "InputField", "InputField (password)", "RawImage", "ScrollView", "Slider", "Text", "Toggle 1 (group)", "Toggle 2 (group)", "Toggle 3 (group)"],
                widgets.Select(w => w.Kind).Order(StringComparer.Ordinal));
            foreach (var (a, kind) in widgets)
            {
                // This has to come before the sampling: it keeps GetPixel inside the picture and
                // rules out an empty area.
                Assert.True(a[0] >= 0 && a[1] >= 0 && a[2] > 0 && a[3] > 0 && a[0] + a[2] <= bitmap.Width && a[1] + a[3] <= bitmap.Height,
                    $"{kind} at {string.Join(' ', a)} is not wholly on screen");
                var seen = new HashSet<int>();
                for (var y = a[1]; y < a[1] + a[3]; y += 2)
                {
                    for (var x = a[0]; x < a[0] + a[2]; x += 2)
                    {
                        var c = bitmap.GetPixel(x, y);
                        seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
                    }
                }
                Assert.True(seen.Count >= 3, $"{kind} at {string.Join(' ', a)} shows only {seen.Count} colours: not drawn");
                foreach (var (b, other) in widgets)
                {
                    // The number arrays were made once, so the same reference means the same
                    // widget; two widgets reported at equal places are still compared and fail.
                    if (ReferenceEquals(a, b)) continue;
                    // Edges that only touch are no overlap: x 0 with width 10 beside x 10 fails
                    // the test 10 < 10.
                    var overlap = a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];
                    Assert.False(overlap, $"{kind} at {string.Join(' ', a)} overlaps {other} at {string.Join(' ', b)}");
                }
            }

            // the password is shown masked; the sound started (the test display has no sound device); the box slides
            var password = Assert.Single(Reported("gallery-password-shows"));
            Assert.Matches("^[*]{8}$", password);
            Assert.StartsWith("playing beep", Assert.Single(Reported("gallery-sound")));
            // the box slides 500 units to and fro, 1.5 s each way, eased: where it is follows from how long it ran,
            // however fast or slow the frames came (a busy machine may bring it back to where it was)
            var slides = Reported("gallery-tween").Select(t => (Area: Numbers(t, 4), Elapsed: double.Parse(t.Split(' ')[4], CultureInfo.InvariantCulture))).ToArray();
            Assert.Equal(2, slides.Length);
            // Gives the box's distance from its start after a running time. Each 1.5 s is one leg,
            // and odd legs run backwards. For 1.875 s the leg is 1 and the share 0.25, turned to
            // 0.75; eased that is 0.875, so 437.5 units.
            static double Slid(double elapsed)
            {
                var round = (int)Math.Floor(elapsed / 1.5);
                var p = (float)(elapsed / 1.5 - round);
                if (round % 2 == 1) p = 1 - p;
                return 500 * EaseMath.Evaluate(Ease.InOutQuad, p);
            }
            var (first, last) = (slides[0], slides[1]);
            // Without a real gap in time, a box that never moved would pass the comparison below
            // with 0 expected.
            Assert.True(last.Elapsed > first.Elapsed + 0.3, $"the animation ran from {first.Elapsed} s to {last.Elapsed} s only");
            // Comparing differences leaves the box's starting x out of it; the 2 pixels allowed
            // below take up the rounding to whole pixels.
            var expected = Slid(last.Elapsed) - Slid(first.Elapsed);
            Assert.True(Math.Abs(last.Area[0] - first.Area[0] - expected) <= 2,
                $"the box went from x {first.Area[0]} to {last.Area[0]}; {expected:0.#} was due from {first.Elapsed} s to {last.Elapsed} s");
            Assert.Equal(first.Area[1], last.Area[1]);
        }
        finally
        {
            // File.Delete accepts a file that is not there, so a run that wrote no picture still
            // shows its own failure.
            File.Delete(shot);
        }
    }

    [Fact]
    public void Without_a_display_the_gallery_ends_with_a_clear_error()
    {
        var (code, output) = RunApp(["--gallery", "--frames", "5"], withDisplay: false);
        Assert.True(code == 2, $"the app ended with {code}:\n{output}");
        Assert.Contains("no display", output);
    }

    /// <summary>
    /// Blocks until the app ends, with a limit of 120 passed on to the runner. Errors are joined to
    /// the normal output so that failure messages show both and the search for "no display" covers
    /// both.
    /// </summary>
    private (int Code, string Output) RunApp(string[] args, bool withDisplay = true)
    {
        var info = AppBinary.Start(args);
        if (withDisplay)
        {
            info.Environment["DISPLAY"] = display.Display;
        }
        else
        {
            // The child would otherwise inherit these from the test process, where other tests set
            // DISPLAY; the Wayland one goes too, so that no second way to a screen remains.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        var (code, stdout, stderr) = AppBinary.RunAsync(info, 120, "the gallery").GetAwaiter().GetResult();
        return (code, stdout + "\n" + stderr);
    }
}
