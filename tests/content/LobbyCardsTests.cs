using Content.Hall;
using SkiaSharp;

namespace Tests.Content;

/// <summary>
/// The pictures of the lobby's game cards: kept among the built-in resources as the builder draws them, and all
/// in one frame: the same size, the same rounded corners with nothing drawn past them, the same border.
/// </summary>
public sealed class LobbyCardsTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources", LobbyCards.Folder);

    [Fact]
    public void The_shipped_card_pictures_are_the_builder_s_and_the_builder_draws_the_same_bytes_each_time()
    {
        var drawn = LobbyCards.Pictures().ToList();
        Assert.Equal(drawn.Select(p => p.Png), LobbyCards.Pictures().Select(p => p.Png));
        // no other picture in the folder: a card drawn otherwise would look otherwise
        Assert.Equal(drawn.Select(p => p.File).Order(), Directory.GetFiles(Shipped, "*.png").Select(Path.GetFileName).Order());
        Assert.All(drawn, p => Assert.True(p.Png.SequenceEqual(File.ReadAllBytes(Path.Combine(Shipped, p.File))),
            $"{p.File} is not as the builder draws it: run `dotnet run --project content -- --lobby-cards src/resources/{LobbyCards.Folder}`"));
    }

    /// <summary>How far a pixel's middle stands outside the frame's outer edge (negative: inside).</summary>
    private static float OutsideTheFrame(int x, int y)
    {
        var edge = LobbyCards.Outline().Rect;
        var r = LobbyCards.Corner;
        var qx = Math.Abs(x + 0.5f - edge.MidX) - (edge.Width / 2 - r);
        var qy = Math.Abs(y + 0.5f - edge.MidY) - (edge.Height / 2 - r);
        var ox = Math.Max(qx, 0);
        var oy = Math.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    [Fact]
    public void Every_shipped_card_has_one_frame_with_the_same_corners_the_same_border_and_nothing_past_its_edge()
    {
        var pictures = Directory.GetFiles(Shipped, "*.png").Order().Select(f => (File: Path.GetFileName(f), Bitmap: SKBitmap.Decode(f))).ToList();
        Assert.Equal(LobbyCards.Pictures().Count(), pictures.Count);
        try
        {
            var borders = new Dictionary<bool, (string File, List<SKColor> Ring)>();
            foreach (var (file, bitmap) in pictures)
            {
                Assert.Equal((LobbyCards.Width, LobbyCards.Height), (bitmap.Width, bitmap.Height));
                var ring = new List<SKColor>();
                for (var y = 0; y < bitmap.Height; y++)
                for (var x = 0; x < bitmap.Width; x++)
                {
                    var d = OutsideTheFrame(x, y);
                    if (d > 0.75f) Assert.True(bitmap.GetPixel(x, y).Alpha == 0, $"{file} draws at ({x}, {y}), past the frame's edge");
                    else if (d < -1.25f && d > 1.25f - LobbyCards.Border) ring.Add(bitmap.GetPixel(x, y));
                }
                Assert.NotEmpty(ring);
                // the border is one colour (the hall's gold, or its grey), drawn over whatever is on the face
                var colour = file.EndsWith("_on.png", StringComparison.Ordinal);
                Assert.All(ring, p => Assert.Equal(colour ? LobbyCards.Gold : ring[0], p));
                if (borders.TryGetValue(colour, out var first)) Assert.True(first.Ring.SequenceEqual(ring), $"{file}'s border is not {first.File}'s");
                else borders[colour] = (file, ring);
            }
            Assert.Equal(2, borders.Count);
        }
        finally
        {
            foreach (var (_, bitmap) in pictures) bitmap.Dispose();
        }
    }
}
