using Newtonsoft.Json.Linq;

namespace Assets.Code.Poker;

/// <summary>The room levels' limits and the player's machine holds, as the game-entry reply gave them.</summary>
public static class PokerLevelInfo
{
    /// <summary>Number of room levels.</summary>
    public const int LevelCount = 4;

    /// <summary>Maximum bet of room levels 0 to 3.</summary>
    public static readonly int[] LevelMaxBet = new int[LevelCount];

    /// <summary>Score rate of room levels 0 to 3.</summary>
    public static readonly int[] LevelScoreRate = new int[LevelCount];

    /// <summary>Machine holds left today.</summary>
    public static int HoldRemain = 3;

    /// <summary>The held or waiting machine ("Level", "RoomNo", "State" (2 = held), "RemainSec"), or none.</summary>
    public static JObject? HoldInfo;

    /// <summary>
    /// Takes the level limits, the hold count and the held machine from the "Data" of a game-entry reply.
    /// An array fills only as many levels as it has entries; an entry or a count that is no whole number
    /// keeps the value it replaces.
    /// </summary>
    public static void FromEnterGame(JObject? data)
    {
        if (data is null) return;
        CopyLevels(data["LevelMaxBet"], LevelMaxBet);
        CopyLevels(data["LevelScoreRate"], LevelScoreRate);
        if (data["HoldRemain"] is { } holds && ReadInt(holds) is { } remain) HoldRemain = remain;
        HoldInfo = data["HoldInfo"] as JObject;
    }

    private static void CopyLevels(JToken? source, int[] target)
    {
        if (source is not JArray entries) return;
        var count = Math.Min(target.Length, entries.Count);
        for (var i = 0; i < count; i++)
        {
            if (ReadInt(entries[i]) is { } value) target[i] = value;
        }
    }

    private static int? ReadInt(JToken token)
    {
        try
        {
            return token.Type is JTokenType.Null or JTokenType.Undefined ? null : token.Value<int>();
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            if (e is OverflowException) Engine.Log.Warning("[Poker] an entry-reply number beyond 32 bits (" + token.ToString(Newtonsoft.Json.Formatting.None) + ") keeps the value it replaces");
            return null;
        }
    }
}
