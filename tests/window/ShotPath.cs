namespace Tests.Window;

/// <summary>
/// Where a test's picture (or folder of pictures) goes: the path the environment variable names, kept there to be
/// looked at, else a new temporary one.
/// </summary>
internal static class ShotPath
{
    public static string Of(string variable, string name, string ending = ".png") => Of(variable, name, out _, ending);

    public static string Of(string variable, string name, out bool kept, string ending = ".png")
    {
        var named = Environment.GetEnvironmentVariable(variable);
        kept = !string.IsNullOrEmpty(named);
        return kept ? Path.GetFullPath(named!) : Path.Combine(Path.GetTempPath(), $"{name}-{Guid.NewGuid():N}{ending}");
    }
}
