/*
 * Forwards the shared table code's room, desk and bank requests to the static NetManager, adding
 * the login token inherited from the base class; it keeps no state of its own, so FenlaTable can
 * hand the one Instance to its base constructor.
 */
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The Fenla scene's and table's side of the connection: <see cref="NetManager"/> and its requests with the login token.</summary>
public sealed class FenlaTableConnection : FishSceneConnection
{
    public static readonly FenlaTableConnection Instance = new();

    public override GameConnection Kit => NetManager.Kit;

    public override void EnterGame() => NetManager.EnterGame(Token);

    public override void LeaveGame() => NetManager.LeaveGame(Token);

    public override void JoinRoom(int level) => NetManager.JoinRoom(level, Token);

    public override void JoinDesk() => NetManager.JoinDesk(Token);

    public override void LeaveDesk() => NetManager.LeaveDesk(Token);

    public override void LeaveRoom() => NetManager.LeaveRoom(Token);

    /// <summary>
    /// The bank requests take the token as TokenValue and in last place, while the room and desk
    /// requests take Token.
    /// </summary>
    public override void UserStorageCoins(long coinCount) => NetManager.UserStorageCoins(coinCount, TokenValue);

    public override void UserWithdrawalsCoins(long coinCount) => NetManager.UserWithdrawalsCoins(coinCount, TokenValue);

    public override void UserTransformValue(int sourceType, int targetType, long value) => NetManager.UserTransformValue(sourceType, targetType, value, TokenValue);
}
