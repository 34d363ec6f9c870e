namespace Game.FishTable;

/// <summary>
/// A fish game's connection as its scene uses it, beside what its table uses: the connection kit, the
/// enter and leave of the game and the bank and exchange requests, each with the signed-in player's token.
/// </summary>
public interface IFishSceneConnection : ITableConnection
{
    /// <summary>The connection behind the game's network manager.</summary>
    GameConnection Kit { get; }

    int EnterGameCmd { get; }

    int LeaveGameCmd { get; }

    int StorageCmd { get; }

    int WithdrawalCmd { get; }

    int TransformCmd { get; }

    void EnterGame();

    void LeaveGame();

    void UserStorageCoins(long coinCount);

    void UserWithdrawalsCoins(long coinCount);

    void UserTransformValue(int sourceType, int targetType, long value);
}

/// <summary>
/// A fish game's connection as its scene and table use it, over the game's connection kit: handlers,
/// stopping, the fish games' command numbers and the waits of the table's requests are the kit's; each game
/// sends its requests through its own network manager, with the signed-in player's token.
/// </summary>
public abstract class FishSceneConnection : IFishSceneConnection
{
    public abstract GameConnection Kit { get; }

    /// <summary>The signed-in player's login token; none while no one is signed in.</summary>
    protected static string? Token => Game.Default.Context.USER_DATA?.Token;

    /// <summary>The token as the bank requests carry it.</summary>
    protected static Newtonsoft.Json.Linq.JToken? TokenValue => Token is { } token ? new Newtonsoft.Json.Linq.JValue(token) : null;

    public void Add(int cmd, Func<object?, bool> handler) => Kit.Add(cmd, handler);

    public void Sub(int cmd) => Kit.Sub(cmd);

    public void Stop() => Kit.Stop();

    public int EnterGameCmd => 10000;

    public int LeaveGameCmd => 10001;

    public int JoinRoomCmd => 10005;

    public int JoinDeskCmd => 10007;

    public int StorageCmd => 1900;

    public int WithdrawalCmd => 1901;

    public int TransformCmd => 1902;

    public abstract void EnterGame();

    public abstract void LeaveGame();

    public abstract void JoinRoom(int level);

    public abstract void JoinDesk();

    public abstract void LeaveDesk();

    public abstract void LeaveRoom();

    public abstract void UserStorageCoins(long coinCount);

    public abstract void UserWithdrawalsCoins(long coinCount);

    public abstract void UserTransformValue(int sourceType, int targetType, long value);

    public System.Collections.IEnumerator Request(int cmd, Action send, float timeOut, Action<TableReply> done) => TableRequests.Run(Kit, cmd, send, timeOut, done);
}

/// <summary>The table's requests over a game's connection kit.</summary>
public static class TableRequests
{
    /// <summary>A request and its reply (<see cref="GameRequest"/>), its end handed to <paramref name="done"/>.</summary>
    public static System.Collections.IEnumerator Run(GameConnection kit, int cmd, Action send, float timeOut, Action<TableReply> done)
    {
        var wait = new GameRequest(kit, cmd, timeOut);
        yield return wait.Run(send);
        var result = wait.Result switch
        {
            ReplyWaitResult.Replied => TableReplyResult.Replied,
            ReplyWaitResult.Closed => TableReplyResult.Closed,
            _ => TableReplyResult.TimedOut,
        };
        done(new TableReply(result, wait.Data, wait.Succeeded, wait.Message));
    }
}
