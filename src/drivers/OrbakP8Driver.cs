using System.Globalization;
using Engine;
using Engine.Platform;
using Game.Drivers;

namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel game's end-to-end driver, on with "-orbakverify", with its options "-orbakvisits",
/// "-orbakshot" and "-orbakuser" (each followed by its value). This build reads the switch and the options; the
/// driver itself waits for the wheel scene, so a run that asks for it ends at once as a failure saying so.
/// </summary>
public static class OrbakP8Driver
{
    public const string Switch = "-orbakverify";
    public const string VisitsSwitch = "-orbakvisits";
    public const string ShotSwitch = "-orbakshot";
    public const string UserSwitch = "-orbakuser";
    public const string LogTag = "[P8链路]";
    public const string NotBuiltText = "动物转盘端到端驱动尚未构建";

    /// <summary>One planned entry into the game.</summary>
    /// <param name="TargetPhase">the round phase to land in (0 BETTING to 3 SHOWING), -1 for entering at once</param>
    /// <param name="RemainMin">the wanted least time left in that phase at entry, seconds</param>
    /// <param name="RemainMax">the wanted most time left in that phase at entry, seconds</param>
    public sealed record Visit(string Name, int TargetPhase, float RemainMin, float RemainMax, int PlayRounds, bool NoReplayCheck);

    /// <summary>The four planned visits, in order.</summary>
    public static readonly IReadOnlyList<Visit> AllVisits =
    [
        new("v1连续三局", -1, 0, 0, 3, false),
        new("v2DRAWING中途", 2, 3, 12, 1, true),
        new("v3BETTING早期", 0, 25, 999, 1, false),
        new("v4BETTING后期", 0, 4, 9, 1, false),
    ];

    /// <summary>The visits to run: all four unless "-orbakvisits" named others.</summary>
    public static IReadOnlyList<Visit> Visits { get; private set; } = AllVisits;

    /// <summary>The screenshot size; 0 stands for the screen's.</summary>
    public static int ShotWidth { get; private set; }
    public static int ShotHeight { get; private set; }

    /// <summary>The account signed in with.</summary>
    public static string User { get; private set; } = DriverAccount.DefaultUser;

    /// <summary>Start-up hook: with the switch, switches the log on, reads the options and ends the run as not built.</summary>
    public static void Boot(ICommandLine commandLine)
    {
        var args = commandLine.Arguments;
        var on = args.Contains(Switch, StringComparer.Ordinal);
        Log.Info(LogTag + " Boot verify=" + on);
        if (!on) return;
        Log.Enabled = true;
        ApplyVisitFilter(args);
        ApplyShotSize(args);
        ApplyUserArg(args);
        Log.Error(LogTag + " 失败:" + NotBuiltText);
        DriverVerdict.Give(false);
        Platform.Quit.RequestQuit();
    }

    /// <summary>"-orbakvisits 4,1": the visits by number (1 to 4, repeats and order kept); a list with no valid part changes nothing.</summary>
    public static void ApplyVisitFilter(IReadOnlyList<string> args)
    {
        if (ValueOf(args, VisitsSwitch) is not { } value) return;
        var chosen = new List<Visit>();
        foreach (var part in value.Split(','))
        {
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 4)
                chosen.Add(AllVisits[n - 1]);
        }
        if (chosen.Count == 0) return;
        Visits = chosen;
        Log.Info(LogTag + " 入场计划筛选: " + chosen.Count + " 次（" + value + "）");
    }

    /// <summary>"-orbakshot 1280x720" (either case of x): both numbers above 0, else nothing changes.</summary>
    public static void ApplyShotSize(IReadOnlyList<string> args)
    {
        if (ValueOf(args, ShotSwitch) is not { } value) return;
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            || w <= 0 || h <= 0) return;
        ShotWidth = w;
        ShotHeight = h;
        Log.Info(LogTag + " 截图分辨率覆盖 " + w + "x" + h);
    }

    /// <summary>"-orbakuser NAME": a non-empty name replaces the drivers' account.</summary>
    public static void ApplyUserArg(IReadOnlyList<string> args)
    {
        if (ValueOf(args, UserSwitch) is not { Length: > 0 } value) return;
        User = value;
        Log.Info(LogTag + " 测试账号覆盖=" + value);
    }

    /// <summary>The argument after the switch, none when the switch is absent or last.</summary>
    private static string? ValueOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name) return args[i + 1];
        }
        return null;
    }

    internal static void ResetForTests()
    {
        Visits = AllVisits;
        ShotWidth = ShotHeight = 0;
        User = DriverAccount.DefaultUser;
    }
}
