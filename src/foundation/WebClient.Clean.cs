namespace Game.Default;

public static partial class WebClient
{
    /// <summary>
    /// Cleans a web reply before it is parsed: "\\" becomes "\", a quote before "{" or after "}" goes, and
    /// every backslash left goes. A "data" sent as a string holding escaped JSON thereby becomes that object.
    /// </summary>
    public static string RemoveOhter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text
            .Replace("\\\\", "\\", StringComparison.Ordinal)
            .Replace("\"{", "{", StringComparison.Ordinal)
            .Replace("}\"", "}", StringComparison.Ordinal)
            .Replace("\\", "", StringComparison.Ordinal);
    }
}
