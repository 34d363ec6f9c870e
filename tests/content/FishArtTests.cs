using Content.Fish;
using SkiaSharp;

namespace Tests.Content;

/// <summary>
/// The fish games' placeholder pictures as a player reads them: a fish shows no number of its kind, and a
/// net is drawn in its own shape, a round net round from its centre in every direction.
/// </summary>
public sealed class FishArtTests
{
    public static TheoryData<int> KindsWithFrames => new(FishFigures.FrameCounts.Keys.Order());

    [Theory]
    [MemberData(nameof(KindsWithFrames))]
    public void A_fish_is_drawn_the_same_whatever_its_kind_s_number(int id)
    {
        var kind = FishFigures.Kinds.Single(k => k.Id == id);
        var counts = FishFigures.FrameCounts[id];
        var renumbered = kind with { Id = id + 100 };
        for (var state = 0; state < 2; state++)
        {
            Assert.Equal(FishFigures.Frame(kind, state, 0), FishFigures.Frame(renumbered, state, 0, counts));
        }
    }

    /// <summary>How far from (<paramref name="cx"/>, <paramref name="cy"/>) toward <paramref name="degrees"/> the picture is drawn (its last drawn pixel).</summary>
    private static int Reach(SKBitmap b, float cx, float cy, float degrees)
    {
        var (dx, dy) = (MathF.Cos(degrees * MathF.PI / 180), -MathF.Sin(degrees * MathF.PI / 180));
        var reach = 0;
        for (var r = 0; ; r++)
        {
            var (x, y) = ((int)MathF.Round(cx + dx * r), (int)MathF.Round(cy + dy * r));
            if (x < 0 || y < 0 || x >= b.Width || y >= b.Height) return reach;
            if (b.GetPixel(x, y).Alpha > 0) reach = r;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_round_net_reaches_as_far_from_its_centre_in_every_direction_in_each_frame(int look)
    {
        var (w, h) = FishArt.NetSize(look);
        for (var frame = 0; frame < 4; frame++)
        {
            using var net = SKBitmap.Decode(FishArt.Net(look, frame));
            Assert.Equal((w, h), (net.Width, net.Height));
            // one round net in the middle, or (look 2) two side by side, each measured on its outer half
            var r = h * (0.55f + frame * 0.15f) / 2 - 3;
            var rounds = look == 2
                ? new[] { (X: w / 2f - (w - h) * (0.55f + frame * 0.15f) / 2, From: 90f), (X: w / 2f + (w - h) * (0.55f + frame * 0.15f) / 2, From: -90f) }
                : [(X: w / 2f, From: 0f)];
            foreach (var (x, from) in rounds)
            {
                var span = look == 2 ? 180 : 360;
                var reaches = Enumerable.Range(0, span / 15 + 1).Select(i => Reach(net, x, h / 2f, from + i * 15)).ToList();
                Assert.True(reaches.Max() - reaches.Min() <= 3, $"look {look} frame {frame}: reaches {string.Join(", ", reaches)}");
                Assert.InRange(reaches.Average(), r, r + 4);
            }
        }
    }
}
