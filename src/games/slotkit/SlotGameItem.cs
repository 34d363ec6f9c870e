using System.Collections;
using Engine;
using Game.Default;
using Game.Lua;

namespace SlotKit;

/// <summary>
/// A slot game's lobby tile. On a click on the ready game it opens the game connection, enters the game
/// server with the login token, loads the scene pack and the selection pack into the game's store and
/// jumps into the game scene; the connection stays open for the scene. It waits 15 s for the connect
/// result and 15 s for the enter reply.
/// </summary>
public abstract class SlotGameItem<TGame> : GameItemBase where TGame : ISlotGame
{
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string EnterTimeoutText = "进入游戏超时，请重试";

    /// <summary>Seconds the tile waits for the enter reply before it gives up and closes the connection.</summary>
    public const float EnterTimeout = 15f;

    /// <summary>The engine's pack file ending.</summary>
    public const string PackFileExtension = ".p";

    /// <summary>The pack file names of the three parts on the game's pack folder.</summary>
    public static readonly string[] PackNames = TGame.PackNames.ToArray();

    /// <summary>The scene pack, then the selection pack.</summary>
    public static readonly int[] EnterParts = { 2, 0 };

    public override IEnumerator Loading()
    {
        var overlay = ShowEnterOverlay();
        var enter = new GameEnter(SlotNetManager<TGame>.Kit, SlotUserCmd.EnterGame, enterTimeOut: EnterTimeout, pauseAfterConnect: 0.1);
        yield return enter.Run(() => SlotNetManager<TGame>.EnterGame(Context.USER_DATA?.Token ?? ""));
        if (EnterFailed(enter.FailureText(ConnectFailedText, DisconnectedText, EnterTimeoutText), overlay)) yield break;

        if (enter.Enter.Succeeded)
        {
            foreach (var part in EnterParts) yield return LoadAssetsBundle(part);
            Resources.UnloadUnusedAssets();
            SceneJumps.Run(SceneJumps.IntoGame(TGame.Name));
            yield break;
        }
        HideEnterOverlay(overlay);
        ShowFixedToast(enter.Enter.Data?["Message"]?.ToString() ?? "");
    }

    public override IEnumerator LoadAssetsBundle(int count) =>
        SlotResources<TGame>.Store.LoadPart(GameID, count, "资源加载成功", (error, address) => Log.Error(error + "---" + address));

    public override void GetDownUrl()
    {
        DownUrl = PackNames.Select(name => TGame.PackBase + name + PackFileExtension).ToList();
    }
}
