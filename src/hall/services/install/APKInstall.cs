using example.administrator.myapplication;

namespace Game.Default;

/// <summary>Hands a downloaded installer package to the app's activity, which starts its installation.</summary>
public static class APKInstall
{
    /// <summary>
    /// Calls the activity's <c>installAPK</c> with the path, unchanged, on the caller's thread. Its answer
    /// is not read; a failure reaches the caller as an exception (the app update then opens the
    /// package's address in the browser).
    /// </summary>
    public static void installAPP(string path) => MainActivity.installAPK(path);
}
