using Engine;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Pasik;

/// <summary>Reads what the Pasik replies say.</summary>
internal static class PasikReply
{
    /// <summary>
    /// The reply's status as a whole number; one that is no number is logged (for the <paramref name="what"/>
    /// request) and counts as a refusal.
    /// </summary>
    public static int StatusOf(JObject data, string what)
    {
        try
        {
            return data["Status"] is JValue status ? ValueConvertExtend.ConvertTo(status.Value, 0) : 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            Log.Error("Pasik " + what + ": unreadable Status " + data["Status"]);
            return 0;
        }
    }
}
