using System.Globalization;

/// <summary>
/// How many bytes a pack part may have before its download or load is refused: the size the pack list
/// gave for the part ("12.50MB", "512.00KB", rounded to two decimals, so half a hundredth more is
/// allowed), or <see cref="MaxBytes"/> when the list gave none that reads.
/// </summary>
public static class PackSizeLimit
{
    /// <summary>The limit of a part whose size is not known; far above any pack the games use.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>The limit of part <paramref name="part"/> of game <paramref name="gameId"/>.</summary>
    public static long Of(int gameId, int part) => FromListed(GlobalPlayerPrefsUtils.Instance.GetGameDownSize(gameId, part));

    /// <summary>The limit a listed size text sets; <see cref="MaxBytes"/> for a text that gives none.</summary>
    public static long FromListed(string? size)
    {
        var text = size?.Trim() ?? "";
        double unit;
        if (text.EndsWith("MB", StringComparison.OrdinalIgnoreCase)) unit = 1024 * 1024;
        else if (text.EndsWith("KB", StringComparison.OrdinalIgnoreCase)) unit = 1024;
        else return MaxBytes;
        if (!double.TryParse(text[..^2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) ||
            double.IsInfinity(amount))
            return MaxBytes;
        var bytes = Math.Ceiling((amount + 0.005) * unit);
        return bytes >= long.MaxValue ? long.MaxValue : (long)bytes;
    }
}
