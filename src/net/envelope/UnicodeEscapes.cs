using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Default;

/// <summary>The decoder of backslash-u escapes that every TCP client applies to received text before parsing it.</summary>
public static partial class UnicodeEscapes
{
    /// <summary>
    /// The text with every backslash-u escape of four hexadecimal digits replaced by the UTF-16 code unit it
    /// names, left to right without overlaps. The character before the backslash is not looked at.
    /// </summary>
    public static string Decode(string text) =>
        UnicodeEscape().Replace(text, match =>
            ((char)int.Parse(match.Groups[1].ValueSpan, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)).ToString());

    [GeneratedRegex(@"(?i)\\u([0-9A-F]{4})", RegexOptions.CultureInvariant)]
    private static partial Regex UnicodeEscape();
}
