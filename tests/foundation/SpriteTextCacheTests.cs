/*
 * Checks the text that SpriteTextCache.Get gives for a number, one sprite tag per decimal digit,
 * and the defaults of newly made sprite records. The theory fixes chosen values up to both ends of
 * the int range, with negative numbers giving empty text. The two facts after it tell shared
 * strings from fresh ones and walk the whole cached range. The record checks stand apart and share
 * nothing with them.
 */
using System.Text;

namespace Tests.Foundation;

public class SpriteTextCacheTests
{
    [Theory]
    [InlineData(0, "<sprite=0>")]
    [InlineData(7, "<sprite=7>")]
    [InlineData(10, "<sprite=1><sprite=0>")]
    [InlineData(105, "<sprite=1><sprite=0><sprite=5>")]
    [InlineData(99999, "<sprite=9><sprite=9><sprite=9><sprite=9><sprite=9>")]
    [InlineData(100000, "<sprite=1><sprite=0><sprite=0><sprite=0><sprite=0><sprite=0>")]
    [InlineData(int.MaxValue, "<sprite=2><sprite=1><sprite=4><sprite=7><sprite=4><sprite=8><sprite=3><sprite=6><sprite=4><sprite=7>")]
    [InlineData(-5, "")]
    [InlineData(int.MinValue, "")]
    public void DigitsBecomeTagsMostSignificantFirst(int number, string expected)
    {
        Assert.Equal(expected, SpriteTextCache.Get(number));
    }

    [Fact]
    public void CachedNumbersGiveTheSameStringAndOthersAreBuiltAnew()
    {
        Assert.Same(SpriteTextCache.Get(42), SpriteTextCache.Get(42));
        // 100000 is the first number past the cached range of 0 to 99999, so two calls give equal
        // text in two separate objects.
        Assert.NotSame(SpriteTextCache.Get(100000), SpriteTextCache.Get(100000));
    }

    [Fact]
    public void EveryCachedEntryMatchesItsDigits()
    {
        var totalTags = 0;
        for (var i = 0; i < SpriteTextCache.CACHE_SIZE; i++)
        {
            var text = SpriteTextCache.Get(i);
            var digits = new StringBuilder();
            foreach (var tag in text.Split('>', StringSplitOptions.RemoveEmptyEntries))
            {
                Assert.StartsWith("<sprite=", tag);
                // The opening of a tag is 8 characters long and the split has removed the closing
                // bracket, so only the digit is left.
                digits.Append(tag.Substring(8));
                totalTags++;
            }
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), digits.ToString());
        }
        // Numbers of one to five digits give 10 + 180 + 2700 + 36000 + 450000 = 488890 tags, so a
        // different CACHE_SIZE fails here too.
        Assert.Equal(488890, totalTags);
    }
}

public class InlineSpriteRecordTests
{
    [Fact]
    public void NewRecordsHaveThePlaceholderDefaults()
    {
        var group = new SpriteInforGroup();
        Assert.Equal(("", 0, 1f, 24f), (group.tag, group.listSpriteInfor.Count, group.width, group.size));
        Assert.Equal(4, new SpriteTagInfo()._Pos.Length);
        Assert.Empty(new SpriteAsset().listSpriteGroup);
        Assert.Empty(new SpriteInfor().uv);
    }
}
