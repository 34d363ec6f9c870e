using System.Globalization;

namespace Game.Default;

/// <summary>Comparison of dotted version texts (three numeric parts; missing or unreadable parts are 0).</summary>
public static class VersionUnit
{
    public static int[] ToVersion(string? text)
    {
        var version = new int[3];
        if (string.IsNullOrEmpty(text)) return version;
        var pieces = text.Split('.');
        for (var i = 0; i < 3 && i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) version[i] = n;
        }
        return version;
    }

    public static int CompareVersion(string? a, string? b) => CompareVersion(ToVersion(a), ToVersion(b));

    /// <summary>1 when <paramref name="a"/> is newer, -1 when <paramref name="b"/> is newer, 0 when equal.</summary>
    public static int CompareVersion(int[] a, int[] b)
    {
        for (var i = 0; i < 3; i++)
        {
            if (a[i] > b[i]) return 1;
            if (a[i] < b[i]) return -1;
        }
        return 0;
    }
}
