using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// One request and its reply on the Fenla connection (see <see cref="GameRequest"/>), with the waits the
/// Fenla callers use.
/// </summary>
public sealed class ReplyWait : GameRequest
{
    /// <summary>The lobby tile's enter: the connect notice, then the reply.</summary>
    public const float TileConnectTimeOut = 8f;
    public const float TileEnterTimeOut = 15f;

    /// <summary>One try of the reconnect loop: the connect notice, then the enter reply.</summary>
    public const float ReconnectConnectTimeOut = 5f;
    public const float ReconnectEnterTimeOut = 5f;

    /// <summary>The table's re-join after a reconnect: join room, then join desk.</summary>
    public const float RejoinTimeOut = 10f;

    public ReplyWait(int cmd, float timeOut = DefaultTimeOut)
        : base(NetManager.Kit, cmd, timeOut)
    {
    }
}

/// <summary>Reads the members of a Fenla reply that the client uses.</summary>
public static class FenlaReply
{
    /// <summary>The reply's "Data" object; null when it has none.</summary>
    public static JObject? DataOf(JObject? reply) => reply is null ? null : CmdMessage.GetData(reply);

    /// <summary>A reply whose "Data" holds the integer "Status" 1; a reply without either is a failure.</summary>
    public static bool IsSuccess(JObject? reply) => DataOf(reply) is { } data && CmdMessage.IsSuccess(data);

    /// <summary>The server's text for the player; empty when the reply has none.</summary>
    public static string MessageOf(JObject? reply) =>
        DataOf(reply)?[CmdMessage.Message] is JValue { Value: not null } text ? text.ToString() : "";

    /// <summary>
    /// A successful join-desk reply stores desk, seat and background in the game context and gives true.
    /// A failure, a reply whose three numbers are not all integers, or a seat outside 0 to 3 changes nothing and gives false.
    /// </summary>
    public static bool ApplyJoinDesk(JObject? reply)
    {
        if (!IsSuccess(reply)) return false;
        var data = DataOf(reply)!;
        if (!ReadInt(data, "DeskID", out var desk) || !ReadInt(data, "OrderID", out var seat) || !ReadInt(data, "SceneID", out var scene))
            return false;
        // every own-seat lookup at the table indexes by the seat
        if (seat is < 0 or > 3) return false;
        Context_Fenla.DeskID = desk;
        Context_Fenla.OrderID = seat;
        Context_Fenla.SceneID = scene;
        return true;
    }

    private static bool ReadInt(JObject data, string key, out int value)
    {
        value = 0;
        if (data[key] is not JValue { Type: JTokenType.Integer } number) return false;
        try
        {
            value = Convert.ToInt32(number.Value, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            return false;
        }
    }
}
