using System.Collections;
using Game.Default;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The table's side of the Fenla connection: <see cref="NetManager"/> and its requests with the login token.</summary>
public sealed class FenlaTableConnection : ITableConnection
{
    public static readonly FenlaTableConnection Instance = new();

    private static string? Token => Context.USER_DATA?.Token;

    public void Add(int cmd, Func<object?, bool> handler) => NetManager.Add(cmd, data => handler(data));

    public void Sub(int cmd) => NetManager.Sub(cmd);

    public void Stop() => NetManager.Stop();

    public int JoinRoomCmd => UserCmd.UserJoinRoom;

    public int JoinDeskCmd => UserCmd.UserJoinDesk;

    public void JoinRoom(int level) => NetManager.JoinRoom(level, Token);

    public void JoinDesk() => NetManager.JoinDesk(Token);

    public void LeaveDesk() => NetManager.LeaveDesk(Token);

    public void LeaveRoom() => NetManager.LeaveRoom(Token);

    public IEnumerator Request(int cmd, Action send, float timeOut, Action<TableReply> done)
    {
        var wait = new ReplyWait(cmd, timeOut);
        yield return wait.Run(send);
        var result = wait.Result switch
        {
            ReplyWaitResult.Replied => TableReplyResult.Replied,
            ReplyWaitResult.Closed => TableReplyResult.Closed,
            _ => TableReplyResult.TimedOut,
        };
        done(new TableReply(result, FenlaReply.DataOf(wait.Reply), wait.Succeeded, wait.Message));
    }
}
