namespace Tests.App;

internal static class AppBinary
{
    /// <summary>HallApp.dll of the same configuration as the tests (the solution builds it first).</summary>
    public static string Path()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Hall.sln"))) dir = dir.Parent;
        Assert.True(dir is not null, "repository root not found above " + AppContext.BaseDirectory);
        var sep = System.IO.Path.DirectorySeparatorChar;
        var configuration = AppContext.BaseDirectory.Contains($"{sep}Debug{sep}") ? "Debug" : "Release";
        var path = System.IO.Path.Combine(dir.FullName, "app", "bin", configuration, "net10.0", "HallApp.dll");
        Assert.True(File.Exists(path), $"{path} is missing: build the solution first");
        return path;
    }
}
