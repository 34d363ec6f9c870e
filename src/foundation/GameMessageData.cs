using Newtonsoft.Json.Linq;

/// <summary>One titled message of a message list.</summary>
public class GameMessageData
{
    public string Title { get; set; } = "";

    public string Message { get; set; } = "";

    /// <summary>
    /// Reads a JSON array of {"Title", "Message"} objects (date-like texts kept as they stand); null when the
    /// text or any element cannot be read.
    /// </summary>
    public static List<GameMessageData>? Format(string msgArr)
    {
        try
        {
            var array = ValueConvertExtend.ParseArray(msgArr);
            var list = new List<GameMessageData>(array.Count);
            foreach (var element in array)
            {
                var obj = (JObject)element;
                list.Add(new GameMessageData
                {
                    Title = ValueConvertExtend.GetJsonValue(obj, "Title", ""),
                    Message = ValueConvertExtend.GetJsonValue(obj, "Message", ""),
                });
            }
            return list;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
