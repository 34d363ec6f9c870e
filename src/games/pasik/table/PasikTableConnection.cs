/*
 * Forwards the scene's and table's requests to the static NetManager, adding the login token, so
 * callers pass only a room level or amounts.
 */
using Assets.Code.Pasik;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The Pasik scene's and table's side of the connection: <see cref="NetManager"/> and its requests with the login token.</summary>
public sealed class PasikTableConnection : FishSceneConnection
{
    public static readonly PasikTableConnection Instance = new();

    /// <summary>
    /// Evaluated again for each request rather than kept in a field; a null token goes out as an
    /// empty string.
    /// </summary>
    private static string PasikToken => Token ?? "";

    public override GameConnection Kit => NetManager.Kit;

    public override void EnterGame() => NetManager.EnterGame(PasikToken);

    public override void LeaveGame() => NetManager.LeaveGame(PasikToken);

    public override void JoinRoom(int level) => NetManager.JoinRoom(level, PasikToken);

    public override void JoinDesk() => NetManager.JoinDesk(PasikToken);

    public override void LeaveDesk() => NetManager.LeaveDesk(PasikToken);

    public override void LeaveRoom() => NetManager.LeaveRoom(PasikToken);

    /// <summary>
    /// The three coin requests pass the inherited TokenValue as it is, without the empty-string
    /// fallback that the room and desk requests get.
    /// </summary>
    public override void UserStorageCoins(long coinCount) => NetManager.UserStorageCoins(coinCount, TokenValue);

    public override void UserWithdrawalsCoins(long coinCount) => NetManager.UserWithdrawalsCoins(coinCount, TokenValue);

    public override void UserTransformValue(int sourceType, int targetType, long value) => NetManager.UserTransformValue(sourceType, targetType, value, TokenValue);
}
