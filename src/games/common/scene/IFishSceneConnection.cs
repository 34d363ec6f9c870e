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
