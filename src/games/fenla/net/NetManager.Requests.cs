/*
 * Turns a caller's arguments into a command message and hands it to the connection. A public
 * method calls its builder, which takes an envelope from CmdMessage.Create, fills the nested data
 * object and returns the whole message; Send then passes it on. The builders send nothing
 * themselves, so a message can be made and inspected on its own. Callers get no result back: a
 * reply arrives through the handler registered for the command number.
 */
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>The requests of the Fenla game: each builds its message and sends it when connected.</summary>
public static partial class NetManager
{
    public static void EnterGame(string? token) => Send(BuildEnterGame(token));

    public static void LeaveGame(string? token) => Send(BuildTokenOnly(UserCmd.LeaveGame, token));

    public static void JoinRoom(int level, string? token) => Send(BuildJoinRoom(level, token));

    public static void LeaveRoom(string? token) => Send(BuildTokenOnly(UserCmd.UserLeaveRoom, token));

    public static void JoinDesk(string? token) => Send(BuildTokenOnly(UserCmd.UserJoinDesk, token));

    public static void LeaveDesk(string? token) => Send(BuildTokenOnly(UserCmd.UserLeaveDesk, token));

    /// <summary>
    /// The last four arguments are all int, so a swapped pair still compiles; the order here is
    /// bet, bullet code, look level, locked fish, although the message writes the code before the
    /// bet.
    /// </summary>
    public static void Shoot(string? token, float angle, int score, int code, int id, int lockFishCode) =>
        Send(BuildShoot(token, angle, score, code, id, lockFishCode));

    public static void UserFishHit(string? token, int code, JToken? fishCode = null) =>
        Send(BuildUserFishHit(token, code, fishCode));

    public static void UserStorageCoins(long coinCount, JToken? token) =>
        Send(BuildCoins(UserCmd.UserStorageCoins, coinCount, token));

    public static void UserWithdrawalsCoins(long coinCount, JToken? token) =>
        Send(BuildCoins(UserCmd.UserWithdrawalsCoins, coinCount, token));

    public static void UserTransformValue(int sourceType, int targetType, long value, JToken? token) =>
        Send(BuildTransformValue(sourceType, targetType, value, token));

    internal static JObject BuildEnterGame(string? token) => BuildTokenOnly(UserCmd.EnterGame, token);

    /// <summary>
    /// Serves the requests that need only the session token, so the command number alone tells them
    /// apart. A null token keeps its key and is written as JSON null.
    /// </summary>
    internal static JObject BuildTokenOnly(int cmd, string? token)
    {
        var message = CmdMessage.Create(cmd);
        Data(message)[CmdMessage.Token] = token;
        return message;
    }

    internal static JObject BuildJoinRoom(int level, string? token)
    {
        var message = CmdMessage.Create(UserCmd.UserJoinRoom);
        var data = Data(message);
        data["Level"] = level;
        data[CmdMessage.Token] = token;
        return message;
    }

    /// <summary>The shot: the angle to one decimal place (halves to even), then bullet code, bet, look level and locked fish.</summary>
    internal static JObject BuildShoot(string? token, float angle, int score, int code, int id, int lockFishCode)
    {
        var message = CmdMessage.Create(UserCmd.UserShoot);
        var data = Data(message);
        data[CmdMessage.Token] = token;
        // Widening to double first rounds the float's exact value: 12.25 becomes 12.2 and 12.75
        // becomes 12.8.
        data["Angle"] = Math.Round((double)angle, 1, MidpointRounding.ToEven);
        data["Code"] = code;
        data["Score"] = score;
        data["ID"] = id;
        data["LockFishCode"] = lockFishCode;
        return message;
    }

    /// <summary>The hit report; "FishCode" is the given value as it stands, an empty text when none is given.</summary>
    internal static JObject BuildUserFishHit(string? token, int code, JToken? fishCode)
    {
        var message = CmdMessage.Create(UserCmd.UserBulletHit);
        var data = Data(message);
        data[CmdMessage.Token] = token;
        data["Code"] = code;
        // A Json.NET token has one parent at most; the clone keeps the caller's own token from
        // being attached to this message.
        data["FishCode"] = fishCode is null ? "" : fishCode.DeepClone();
        return message;
    }

    /// <summary>
    /// Storing and withdrawing share this shape, so the direction lies in the command number and
    /// not in the amount.
    /// </summary>
    internal static JObject BuildCoins(int cmd, long coinCount, JToken? token)
    {
        var message = CmdMessage.Create(cmd);
        var data = Data(message);
        data[CmdMessage.Token] = Value(token);
        data["CoinCount"] = coinCount;
        return message;
    }

    internal static JObject BuildTransformValue(int sourceType, int targetType, long value, JToken? token)
    {
        var message = CmdMessage.Create(UserCmd.UserTransformValue);
        var data = Data(message);
        data[CmdMessage.Token] = Value(token);
        data["SourceType"] = sourceType;
        data["TargetType"] = targetType;
        data["Value"] = value;
        return message;
    }

    /// <summary>
    /// Returns the nested object itself, so fields written to it end up in the message. It relies
    /// on CmdMessage.Create having put a JSON object there.
    /// </summary>
    private static JObject Data(JObject message) => (JObject)message[CmdMessage.Data]!;

    /// <summary>
    /// Keeps the token's JSON type, number or text, and turns a missing one into an explicit JSON
    /// null.
    /// </summary>
    private static JToken Value(JToken? token) => token is null ? JValue.CreateNull() : token.DeepClone();
}
