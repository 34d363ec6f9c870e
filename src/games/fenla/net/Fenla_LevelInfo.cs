using System.Globalization;
using Engine;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// Per-room rate and bet tables (rooms 0 to 3, amounts in gold units, 10000 to the coin) and the
/// shot-interval bounds. The enter reply overwrites them; nothing puts them back to their first values.
/// </summary>
public static class Fenla_LevelInfo
{
    public const int ShootMsMin = 125;
    public const int ShootMsMax = 1000;
    public const int FastShootMsDefault = 300;
    public const int SlowShootMsDefault = 500;

    private const int Rooms = 4;
    private const int DefaultRate = 10000;
    private const int DefaultMin = 10000;
    private const int DefaultMax = 100000;
    private const int DefaultStep = 10000;

    /// <summary>Points that one coin is worth in each room.</summary>
    public static readonly int[] LevelCoinRate = { 10000, 10000, 10000, 10000 };

    /// <summary>Lowest cannon bet of each room.</summary>
    public static readonly int[] MinBet = { 10000, 1000, 6000, 10000 };

    /// <summary>Highest cannon bet of each room.</summary>
    public static readonly int[] MaxBet = { 100000, 5000, 10000, 100000 };

    /// <summary>Step by which the bet goes up or down in each room.</summary>
    public static readonly int[] AddBet = { 10000, 1000, 1000, 10000 };

    /// <summary>The reply keys of the four room tables, in reading order.</summary>
    private static readonly string[] TableKeys = ["LevelCoinRate", "LevelMinBullet", "LevelMaxBullet", "LevelAddBullet"];

    /// <summary>
    /// Reads the enter reply's "Data" into the room tables and the shot intervals. Absent data does
    /// nothing. A table with an element that does not convert to an integer is refused with a log line:
    /// then nothing changes (no table, no interval) and the answer is false.
    /// </summary>
    public static bool FromEnterGame(JObject? data)
    {
        if (data is null) return true;
        if (!CheckTables(data)) return false;
        FillInt(data["LevelCoinRate"] as JArray, LevelCoinRate);
        FillInt(data["LevelMinBullet"] as JArray, MinBet);
        FillInt(data["LevelMaxBullet"] as JArray, MaxBet);
        FillInt(data["LevelAddBullet"] as JArray, AddBet);
        FillShootMs(data);
        return true;
    }

    /// <summary>Whether every element the room tables would read converts to an integer; the first one that does not is logged.</summary>
    public static bool CheckTables(JObject data)
    {
        foreach (var key in TableKeys)
        {
            if (data[key] is not JArray source) continue;
            for (var i = 0; i < Rooms && i < source.Count; i++)
            {
                try
                {
                    _ = ValueConvertExtend.ConvertTo(source[i], 0);
                }
                catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
                {
                    Log.Error($"[Fenla] 房间数据错误: {key}[{i}] = {source[i].ToString(Newtonsoft.Json.Formatting.None)}");
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Replaces the first four entries of the table by the array's positive elements.</summary>
    public static void FillInt(JArray? source, int[]? target)
    {
        if (source is null || target is null) return;
        for (var i = 0; i < Rooms && i < source.Count && i < target.Length; i++)
        {
            var value = ValueConvertExtend.ConvertTo(source[i], 0);
            if (value > 0) target[i] = value;
        }
    }

    /// <summary>
    /// Takes the fast and slow shot intervals (milliseconds) when both lie in 125 to 1000 and fast is not
    /// slower than slow; otherwise both go back to 0.3 s and 0.5 s. Then the current mode's interval follows.
    /// </summary>
    public static void FillShootMs(JObject data)
    {
        var fast = ReadMs(data["FastShootMs"]);
        var slow = ReadMs(data["SlowShootMs"]);
        if (fast is >= ShootMsMin and <= ShootMsMax && slow is >= ShootMsMin and <= ShootMsMax && fast <= slow)
        {
            Context_Fenla.FastShootTime = fast / 1000f;
            Context_Fenla.SlowShootTime = slow / 1000f;
        }
        else
        {
            Context_Fenla.FastShootTime = FastShootMsDefault / 1000f;
            Context_Fenla.SlowShootTime = SlowShootMsDefault / 1000f;
        }
        Context_Fenla.ApplyShootMode(Context_Fenla.FastShootMode);
    }

    /// <summary>A JSON number as whole milliseconds; 0 for anything else (numeric texts included).</summary>
    public static int ReadMs(JToken? value)
    {
        if (value is null) return 0;
        try
        {
            return value.Type switch
            {
                JTokenType.Integer => Convert.ToInt32(((JValue)value).Value, CultureInfo.InvariantCulture),
                JTokenType.Float => Convert.ToInt32(((JValue)value).Value, CultureInfo.InvariantCulture),
                _ => 0,
            };
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            // far outside the accepted bounds either way
            return 0;
        }
    }

    private static int Entry(int[] table, int level, int fallback) =>
        level is >= 0 and < Rooms && table[level] > 0 ? table[level] : fallback;

    public static int RateOf(int level) => Entry(LevelCoinRate, level, DefaultRate);

    public static int MinOf(int level) => Entry(MinBet, level, DefaultMin);

    public static int MaxOf(int level) => Entry(MaxBet, level, DefaultMax);

    public static int StepOf(int level) => Entry(AddBet, level, DefaultStep);

    /// <summary>The rate shown on a room card: "1币=" and the room's points per coin, then "分".</summary>
    public static string RateText(int level) => "1币=" + RateOf(level).ToString(CultureInfo.InvariantCulture) + "分";

    private static int Span(int level)
    {
        var span = (long)MaxOf(level) - MinOf(level);
        return span < 2 ? 1 : (int)span;
    }

    private static bool QuarterRoom(int level) => level is 1 or 2;

    /// <summary>The bet from which the own cannon shows look 1.</summary>
    public static int LookLv1(int level) =>
        MinOf(level) + (int)(QuarterRoom(level) ? Span(level) / 4L : Span(level) / 3L);

    /// <summary>The bet from which the own cannon shows look 2.</summary>
    public static int LookLv2(int level) =>
        MinOf(level) + (int)(QuarterRoom(level) ? Span(level) * 3L / 4L : Span(level) * 2L / 3L);
}
