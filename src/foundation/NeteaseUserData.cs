using Newtonsoft.Json.Linq;

/// <summary>The player's account on the messenger service.</summary>
public class NeteaseUserData
{
    public long UserID { get; set; }

    public string? NickName { get; set; }

    public string? Nettoken { get; set; }

    public string? Accid { get; set; }

    public int ID { get; set; }

    /// <summary>
    /// Reads the members "UserId", "Nickname", "Nettoken", "Accid" and "Id" (exact names). Missing members
    /// give 0 or null; null when the text is not an object or a member cannot be converted.
    /// </summary>
    public static NeteaseUserData? Format(string str)
    {
        try
        {
            var obj = ValueConvertExtend.ParseObject(str);
            return new NeteaseUserData
            {
                UserID = Number<long>(obj, "UserId"),
                NickName = Text(obj, "Nickname"),
                Nettoken = Text(obj, "Nettoken"),
                Accid = Text(obj, "Accid"),
                ID = Number<int>(obj, "Id"),
            };
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static T Number<T>(JObject obj, string key) where T : struct =>
        obj.TryGetValue(key, out var token) ? ValueConvertExtend.ConvertValue(token, default(T)) : default;

    private static string? Text(JObject obj, string key) =>
        obj.TryGetValue(key, out var token) && token.Type != JTokenType.Null
            ? ValueConvertExtend.ConvertValue(token, "")
            : null;
}
