using Engine;
using Newtonsoft.Json;

namespace Game.Default;

/// <summary>
/// Which games the hall offers: a map from game key to on/off, read once per process from the
/// built-in "GameSwitches.json". A missing file turns every game off; a damaged one keeps the members
/// read before the damage and leaves the rest off.
/// </summary>
public static class GameSwitches
{
    public const string ResourceName = "GameSwitches";
    public const string CommentMember = "_comment";
    public const string MissingFileError =
        "GameSwitches.json 未找到（Assets/Resources/GameSwitches.json），默认全部关闭（fail-close），请检查打包是否包含该文件";
    public const string LoadFailedError = "GameSwitches 加载失败，默认全部关闭（fail-close）:";

    private static Dictionary<string, bool>? _map;

    public static bool Baccara => IsEnabled("bjl");
    public static bool DragonTiger => IsEnabled("lh");
    public static bool BetSize => IsEnabled("dx");
    public static bool HundredNiuniu => IsEnabled("brnn");
    public static bool Selvat => IsEnabled("selvat");
    public static bool SelvatHandsel => IsEnabled("cjselvat");
    public static bool Dorvo => IsEnabled("dorvo");
    public static bool Pasik => IsEnabled("pasik");
    public static bool Fenla => IsEnabled("fenla");
    public static bool Orbak => IsEnabled("orbak");
    public static bool Poker => IsEnabled("poker");

    /// <summary>True only when the file names the game with the value true.</summary>
    public static bool IsEnabled(string gameKey)
    {
        EnsureLoaded();
        return gameKey is not null && _map!.TryGetValue(gameKey, out var on) && on;
    }

    /// <summary>Reads the switch file the first time; later calls do nothing, whatever the first one found.</summary>
    public static void EnsureLoaded()
    {
        if (_map is not null) return;
        var map = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
        _map = map; // stored at once: a failed load is never tried again
        string? text;
        try
        {
            text = Resources.LoadText(ResourceName)?.Text;
        }
        catch (Exception ex)
        {
            Log.Error(LoadFailedError + ex.Message);
            return;
        }
        ReadInto(map, text);
    }

    /// <summary>
    /// Reads the members of a switch file into <paramref name="map"/> in file order, logging one error
    /// line when there is no file or it is damaged; the members read before the damage stay.
    /// </summary>
    internal static void ReadInto(Dictionary<string, bool> map, string? text)
    {
        if (text is null)
        {
            Log.Error(MissingFileError);
            return;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (!ReadSkippingComments(reader) || reader.TokenType != JsonToken.StartObject)
                throw new JsonReaderException("the switch file is not a JSON object");
            while (true)
            {
                if (!ReadSkippingComments(reader)) throw new JsonReaderException("the switch file ends inside its object");
                if (reader.TokenType == JsonToken.EndObject) break;
                var name = (string)reader.Value!;
                if (name == CommentMember)
                {
                    reader.Read();
                    reader.Skip();
                    continue;
                }
                var value = reader.ReadAsBoolean()
                            ?? throw new JsonReaderException($"the value of {name} is not a boolean");
                map[name] = value;
            }
            if (ReadSkippingComments(reader)) throw new JsonReaderException("text after the switch file's object");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException)
        {
            Log.Error(LoadFailedError + ex.Message);
        }
    }

    private static bool ReadSkippingComments(JsonReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) return true;
        }
        return false;
    }

    /// <summary>Forgets the map so that the next query reads the file again (tests).</summary>
    internal static void Reset() => _map = null;
}
