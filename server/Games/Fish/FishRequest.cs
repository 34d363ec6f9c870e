using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>A request the fish server turns down: answered with "Status" 2 and this message, nothing changed.</summary>
internal sealed class FishRefusal(string message) : Exception(message);

/// <summary>The typed members of a fish request's "Data"; a missing member or one of another type is refused.</summary>
internal static class FishRequest
{
    public static string? Token(JObject? data) =>
        data?[CmdMessage.Token] is JValue { Type: JTokenType.String } value ? (string?)value : null;

    /// <summary>A whole number of 32 bits.</summary>
    public static int Int(JObject data, string key) => GameRequests.IntOf(data[key]) ?? throw new FishRefusal(FishServer.BadRequest);

    /// <summary>A whole number of 32 bits, or <paramref name="absent"/> when the member is not there.</summary>
    public static int Int(JObject data, string key, int absent) => data[key] is null ? absent : Int(data, key);

    /// <summary>A whole number of 64 bits.</summary>
    public static long Long(JObject data, string key) => GameRequests.LongOf(data[key]) ?? throw new FishRefusal(FishServer.BadRequest);

    /// <summary>A number, whole or not, that a 32-bit float holds (the client's angles are floats).</summary>
    public static double Float(JObject data, string key) => GameRequests.FloatOf(data[key]) ?? throw new FishRefusal(FishServer.BadRequest);

    /// <summary>
    /// The fish codes of a hit report: an array of whole numbers (each counted once), or the empty text
    /// for a bullet that hit nothing. More than <paramref name="most"/> codes are refused.
    /// </summary>
    public static List<int> FishCodes(JObject data, string key, int most)
    {
        switch (data[key])
        {
            case JValue { Type: JTokenType.String } text when (string?)text == "":
                return [];
            case JArray items:
                var codes = new List<int>(items.Count);
                foreach (var item in items)
                {
                    var code = GameRequests.IntOf(item) ?? throw new FishRefusal(FishServer.BadRequest);
                    if (!codes.Contains(code))
                    {
                        codes.Add(code);
                    }
                }
                return codes.Count <= most ? codes : throw new FishRefusal(FishServer.TooManyFish);
            default:
                throw new FishRefusal(FishServer.BadRequest);
        }
    }
}
