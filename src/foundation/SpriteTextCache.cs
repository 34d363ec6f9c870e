using System.Globalization;
using System.Text;

/// <summary>
/// Numbers as inline sprite tags, one "&lt;sprite=d&gt;" per decimal digit, most significant first. The
/// texts of 0 to 99999 are built once so that counters redrawn every frame build no text. Main thread only.
/// </summary>
public static class SpriteTextCache
{
    public const int CACHE_SIZE = 100000;

    private const string Tag = "<sprite={0}>";

    private static readonly string[] DigitTags = BuildDigitTags();

    private static readonly StringBuilder _sb = new(32);

    private static readonly string[] _cache = BuildCache();

    private static string[] BuildDigitTags()
    {
        var tags = new string[10];
        for (var d = 0; d < 10; d++) tags[d] = string.Format(CultureInfo.InvariantCulture, Tag, d);
        return tags;
    }

    private static string[] BuildCache()
    {
        var cache = new string[CACHE_SIZE];
        cache[0] = DigitTags[0];
        for (var i = 1; i < CACHE_SIZE; i++) cache[i] = Build(i);
        return cache;
    }

    private static string Build(int number)
    {
        _sb.Clear();
        while (number > 0)
        {
            _sb.Insert(0, DigitTags[number % 10]);
            number /= 10;
        }
        return _sb.ToString();
    }

    /// <summary>The cached text for 0 to 99999 (the same string each time); above that a new text; "" below 0.</summary>
    public static string Get(int number)
    {
        if ((uint)number < CACHE_SIZE) return _cache[number];
        return Build(number);
    }
}
