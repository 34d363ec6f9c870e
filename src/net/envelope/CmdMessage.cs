using System.Text;
using Brisk_IOCP;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Default;

/// <summary>
/// The message envelope of every TCP client: one JSON object per data packet, "Cmd" (the command number)
/// followed by "Data" (the command's data, always an object).
/// </summary>
public static class CmdMessage
{
    public const string Cmd = "Cmd";
    public const string Action = "Action";
    public const string Data = "Data";
    public const string Token = "Token";
    public const string Status = "Status";
    public const string Message = "Message";
    public const string IsFirst = "isFirst";

    /// <summary>The "Status" of a successful reply; every other value is a failure.</summary>
    public const int StatusSuccess = 1;

    /// <summary>Local notice: the end of a connect attempt (data true = connected, false = failed).</summary>
    public const int LocalConnect = 0;

    /// <summary>Local notice of the fish, slot and poker clients: their connection reported its close event.</summary>
    public const int LocalClosed = 2;

    /// <summary>Local notice of the script-driven client: connecting failed, or five enter attempts failed.</summary>
    public const int LocalConnectFailed = 10004;

    /// <summary>A message with the command number and a new empty "Data" object, to be filled in by the caller.</summary>
    public static JObject Create(int cmd) => new()
    {
        [Cmd] = cmd,
        [Data] = new JObject(),
    };

    /// <summary>A message with the command number and the given data (an empty object when absent).</summary>
    public static JObject Create(int cmd, JObject? data) => new()
    {
        [Cmd] = cmd,
        [Data] = data ?? new JObject(),
    };

    /// <summary>The message's "Data" object; absent when the message has none or it is not an object.</summary>
    public static JObject? GetData(JObject message) => message[Data] as JObject;

    /// <summary>The indented JSON text of a message: two blanks per level, a blank after each colon, line feeds.</summary>
    public static string ToText(JObject message)
    {
        var text = new StringWriter(new StringBuilder(256), System.Globalization.CultureInfo.InvariantCulture)
        {
            NewLine = "\n",
        };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ' })
            message.WriteTo(writer);
        return text.ToString();
    }

    /// <summary>Sends a message acknowledged and with payload checksum.</summary>
    public static void Send(ClientSocket socket, JObject message) => socket.Send(ToText(message), true, true);

    /// <summary>The received payload as text: UTF-8, then every backslash-u escape decoded.</summary>
    public static string DecodeText(byte[] payload) => UnicodeEscapes.Decode(Encoding.UTF8.GetString(payload));

    /// <summary>Reads a received payload as a message; fails on text that is not one JSON object.</summary>
    public static JObject Parse(byte[] payload) => ParseText(DecodeText(payload));

    /// <summary>Reads decoded message text as a JSON object; fails when it is not one.</summary>
    public static JObject ParseText(string text)
    {
        // Texts that look like dates stay texts.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var message = JObject.Load(reader);
        if (reader.Read() && reader.TokenType != JsonToken.Comment)
            throw new JsonReaderException("Additional text found after the message.");
        return message;
    }

    /// <summary>
    /// The command number: "Cmd", or with <paramref name="allowAction"/> "Action" when "Cmd" is absent;
    /// absent when the message has neither. A number that cannot be read as an integer fails.
    /// </summary>
    public static int? GetCmd(JObject message, bool allowAction)
    {
        var token = message[Cmd];
        if ((token is null || token.Type == JTokenType.Null) && allowAction) token = message[Action];
        if (token is null || token.Type == JTokenType.Null) return null;
        return token.Value<int>();
    }

    /// <summary>Whether a reply's "Data" says success ("Status" 1).</summary>
    public static bool IsSuccess(JObject data) =>
        data[Status] is { Type: JTokenType.Integer } status && status.Value<long>() == StatusSuccess;
}
