using System.Diagnostics;
using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// The start's time to the login panel, for <c>--quit-at-login</c>: the app ends at the first frame drawn with
/// the login panel on it and prints "hall: login panel shown N ms after the app started" on standard error,
/// N counted from the process's start (the runtime's own start included).
/// </summary>
public static class LoginTiming
{
    public const string Flag = "--quit-at-login";

    public const string ReportPrefix = "hall: login panel shown ";

    /// <summary>Whether the login scene's panel is on screen in the current world.</summary>
    public static bool PanelShown() =>
        World.Current.FindObjectOfType<Game.Login.Login>() is { login_Panel.ActiveInHierarchy: true };

    public static string Report()
    {
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return ReportPrefix + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms after the app started";
    }
}
