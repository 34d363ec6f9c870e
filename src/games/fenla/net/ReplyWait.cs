using Game.Default;
using Game.FishTable;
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
    /// A failure, a reply whose three numbers are not all integers, or a seat outside 0 to 3 changes
    /// nothing and gives false (the last two with a log line).
    /// </summary>
    public static bool ApplyJoinDesk(JObject? reply) =>
        IsSuccess(reply) && JoinDeskReply.Take(DataOf(reply)!, FenlaTableContext.Instance, "Fenla");
}
