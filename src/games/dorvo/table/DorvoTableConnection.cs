/*
 * Forwards the shared fish table core's connection calls to the static NetManager and answers its
 * command numbers from UserCmd, so the core needs no Dorvo names. It keeps no state of its own:
 * requests read the login token from Context.USER_DATA as they are made.
 */
using System.Collections;
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Dorvo;

/// <summary>The Dorvo scene's and table's side of the connection: <see cref="NetManager"/> and its requests with the login token.</summary>
public sealed class DorvoTableConnection : IFishSceneConnection
{
    public static readonly DorvoTableConnection Instance = new();

    /// <summary>
    /// Read anew on each use, so a login change reaches the next request; without user data or a
    /// token it gives an empty string.
    /// </summary>
    private static string Token => Context.USER_DATA?.Token ?? "";

    /// <summary>
    /// Unlike Token, a missing token stays null here, so the coin requests pass null on instead of
    /// an empty string.
    /// </summary>
    private static JToken? TokenValue => Context.USER_DATA?.Token is { } token ? new JValue(token) : null;

    public GameConnection Kit => NetManager.Kit;

    /// <summary>
    /// The handler goes in wrapped in a new lambda, so removal works by command number through Sub,
    /// not by handler.
    /// </summary>
    public void Add(int cmd, Func<object?, bool> handler) => NetManager.Add(cmd, data => handler(data));

    public void Sub(int cmd) => NetManager.Sub(cmd);

    public void Stop() => NetManager.Stop();

    public int EnterGameCmd => UserCmd.EnterGame;

    public int LeaveGameCmd => UserCmd.LeaveGame;

    public int JoinRoomCmd => UserCmd.UserJoinRoom;

    public int JoinDeskCmd => UserCmd.UserJoinDesk;

    public int StorageCmd => UserCmd.UserStorageCoins;

    public int WithdrawalCmd => UserCmd.UserWithdrawalsCoins;

    public int TransformCmd => UserCmd.UserTransformValue;

    public void EnterGame() => NetManager.EnterGame(Token);

    public void LeaveGame() => NetManager.LeaveGame(Token);

    public void JoinRoom(int level) => NetManager.JoinRoom(level, Token);

    public void JoinDesk() => NetManager.JoinDesk(Token);

    public void LeaveDesk() => NetManager.LeaveDesk(Token);

    public void LeaveRoom() => NetManager.LeaveRoom(Token);

    public void UserStorageCoins(long coinCount) => NetManager.UserStorageCoins(coinCount, TokenValue);

    public void UserWithdrawalsCoins(long coinCount) => NetManager.UserWithdrawalsCoins(coinCount, TokenValue);

    public void UserTransformValue(int sourceType, int targetType, long value) => NetManager.UserTransformValue(sourceType, targetType, value, TokenValue);

    /// <summary>
    /// Here cmd has to match what send asks for, such as JoinDeskCmd with JoinDesk.
    /// </summary>
    public IEnumerator Request(int cmd, Action send, float timeOut, Action<TableReply> done) => TableRequests.Run(Kit, cmd, send, timeOut, done);
}
