/*
 * Fixes how VersionUnit reads and orders version texts. Three numeric parts count: missing, empty
 * or unreadable ones are 0 and a fourth is ignored. Parts compare as numbers, so 1.10 is above
 * 1.9.
 */
using Game.Default;

namespace Tests.Foundation;

public class VersionTests
{
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2.3.4", "1.2.3", 0)]
    [InlineData("a.b.c", "0.0.0", 0)]
    [InlineData("", "0.0.0", 0)]
    [InlineData(null, "0", 0)]
    [InlineData(" 2 . 1", "2.1", 0)]
    [InlineData("1..3", "1.0.3", 0)]
    [InlineData("-1", "0", -1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("1.0.1", "1.0.0", 1)]
    public void CompareVersion(string? a, string b, int expected)
    {
        Assert.Equal(expected, VersionUnit.CompareVersion(a, b));
    }

    /// <summary>
    /// A part too large for an int becomes 0, and the parts after it are still read.
    /// </summary>
    [Theory]
    [InlineData("3.4.5", new[] { 3, 4, 5 })]
    [InlineData("7", new[] { 7, 0, 0 })]
    [InlineData("1.x.3", new[] { 1, 0, 3 })]
    [InlineData("99999999999.1", new[] { 0, 1, 0 })]
    public void ToVersion(string text, int[] expected)
    {
        Assert.Equal(expected, VersionUnit.ToVersion(text));
    }
}
