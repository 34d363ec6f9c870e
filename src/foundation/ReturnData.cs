using Game.Default;
using Newtonsoft.Json.Linq;

/// <summary>
/// The envelope of every web API reply: {"state", "message", "data"}. <see cref="Format"/> never fails:
/// a reply that cannot be read comes back as an <see cref="ReturnDataType.Exception"/> with "解析出错".
/// </summary>
public class ReturnData
{
    public const string ParseErrorMessage = "解析出错";

    public ReturnDataType DataType { get; set; }

    public string? Message { get; set; }

    public JToken? Data { get; set; }

    public PhoneReturnDataType DataMessage { get; set; }

    /// <summary>The reply text after <see cref="WebClient.RemoveOhter"/>.</summary>
    public string Json { get; set; } = "";

    public ReturnData(ReturnDataType dataType, string? message, JToken? data, PhoneReturnDataType dataMessage)
    {
        DataType = dataType;
        Message = message;
        Data = data;
        DataMessage = dataMessage;
    }

    /// <summary>Converts <see cref="Data"/> with the JSON library's object conversion.</summary>
    public T? GetData<T>()
    {
        if (Data is null) throw new InvalidOperationException("The reply has no data.");
        return Data.ToObject<T>();
    }

    public override string ToString() => Json;

    public static ReturnData Format(string text)
    {
        var json = WebClient.RemoveOhter(text);
        ReturnData result;
        try
        {
            var obj = ValueConvertExtend.ParseObject(json);
            var state = ValueConvertExtend.GetJsonValue(obj, "state", ReturnDataType.None);
            var message = ValueConvertExtend.GetJsonValue<string?>(obj, "message", null);
            JToken? data = null;
            var dataMessage = PhoneReturnDataType.None;
            if (obj.TryGetValue("data", out var value))
            {
                data = value;
                if (value.Type == JTokenType.Integer)
                {
                    dataMessage = (PhoneReturnDataType)ValueConvertExtend.ConvertValue(value, 0);
                }
                else if (value is JObject dataObject)
                {
                    dataObject.Remove("TokenTime");
                    dataObject.Remove("MessageTime");
                }
            }
            result = new ReturnData(state, message, data, dataMessage);
        }
        catch (Exception)
        {
            result = new ReturnData(ReturnDataType.Exception, ParseErrorMessage, TryParseObject(json), PhoneReturnDataType.Exception);
        }
        result.Json = json;
        return result;
    }

    private static JObject? TryParseObject(string json)
    {
        try
        {
            return ValueConvertExtend.ParseObject(json);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Outcome of a web API call; the server sends 1 for success.</summary>
    public enum ReturnDataType
    {
        None = 0,
        Success = 1,
        Fault = 2,
        Exception = 3,
        Timeout = 4,
    }

    /// <summary>Codes of the phone and verification calls.</summary>
    public enum PhoneReturnDataType
    {
        None = 0,
        Success = 1,
        NotBound = 2,
        CodeLimit = 3,
        ServicesError = 4,
        PhoneExists = 5,
        PhoneNumberNoTrue = 6,
        Exception = 7,
        Unknow = 9001,
    }
}
