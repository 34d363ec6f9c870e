namespace Game.Default;

public static partial class WebClient
{
    /// <summary>
    /// The text with every backslash-u escape of four hexadecimal digits replaced by the UTF-16 code unit it
    /// names, left to right without overlaps. The character before the backslash is not looked at.
    /// </summary>
    public static string FromUnicodeString(string text) => UnicodeEscapes.Decode(text);
}
