using Engine.Window;

namespace Tests.Window;

public class TextureAtlasTests
{
    [Fact]
    public void Pictures_get_their_own_places_with_repeated_edges_and_a_full_page_opens_another()
    {
        using var atlas = new TextureAtlas();
        byte[] rgba = [10, 20, 30, 255, 40, 50, 60, 255]; // 2 x 1
        var (page, x, y) = atlas.AddRgba(rgba, 2, 1);
        Assert.Equal(0, page);
        // read the page as it is now, after whatever was added since
        byte[] Px(int px, int py) => atlas.PixelsOf(page).Slice(((py * TextureAtlas.PageSize) + px) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, Px(x, y));
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, Px(x - 1, y - 1)); // repeated corner
        Assert.Equal(new byte[] { 40, 50, 60, 255 }, Px(x + 2, y + 1));

        var (p2, gx, gy) = atlas.AddCoverage([0, 128, 255, 7], 2, 2);
        Assert.Equal(0, p2);
        Assert.True(gx >= x + 2 + 1 || gy >= y + 1 + 1, "the glyph overlaps the picture");
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, Px(gx + 1, gy));
        Assert.Equal(new byte[] { 255, 255, 255, 7 }, Px(gx + 1, gy + 1));
        Assert.Equal(new byte[] { 40, 50, 60, 255 }, Px(x + 2, y + 1)); // the glyph left the picture's edge alone

        // fill the rest of the page with large pictures: the next one starts page 2
        var big = new byte[TextureAtlas.MaxPicture * TextureAtlas.MaxPicture * 4];
        var pages = new HashSet<int>();
        for (var i = 0; i < 70; i++) pages.Add(atlas.AddRgba(big, TextureAtlas.MaxPicture, TextureAtlas.MaxPicture).Page);
        Assert.Equal([0, 1], pages.Order());
        Assert.Throws<ArgumentException>(() => atlas.AddRgba(new byte[4], TextureAtlas.PageSize, 1));
    }
}
