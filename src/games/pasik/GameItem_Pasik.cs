using System.Collections;
using Assets.Code.Pasik;
using Engine;
using Game.Default;
using Game.Download;
using Game.Lua;
using Newtonsoft.Json.Linq;

/// <summary>
/// The lobby tile of the Pasik fish game (game id 2). Entering: the loading overlay, the game connection
/// opened through the Pasik network manager, the enter request with the login token, pack parts 0 (room
/// selection) and 2 (scene) loaded into the Pasik store, and the script jump into the game scene, where the
/// connection is taken over. The tile waits 15 s each for the connect result and the enter reply. Main thread only.
/// </summary>
public class GameItem_Pasik : GameItemBase
{
    public const int PasikGameID = 2;

    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string PackLoadedText = "资源加载成功";

    /// <summary>The script jump into the game scene.</summary>
    public static readonly string JumpText = SceneJumps.IntoGame("Pasik");

    /// <summary>The pack file names of the three parts, in part order.</summary>
    public static readonly string[] PackNames = { "pasik_select", "pasik_game", "pasik_scene" };

    public GameItem_Pasik()
    {
        GameID = PasikGameID;
    }

    public override void GetDownUrl()
    {
        DownUrl = PackNames.Select(name => WebClient.ASSETSS_Pasik + name + AppConst.ExtName).ToList();
    }

    public override IEnumerator Loading()
    {
        var overlay = ShowEnterOverlay();
        var enter = new GameEnter(NetManager.Kit, UserCmd.EnterGame, pauseAfterConnect: 0.1);
        yield return enter.Run(() => NetManager.EnterGame(Context.USER_DATA?.Token ?? ""));
        if (EnterFailed(enter.FailureText(ConnectFailedText, DisconnectedText), overlay)) yield break;

        var reply = enter.Enter.Data ?? new JObject();
        if (PasikReply.StatusOf(reply, "enter") == 1)
        {
            yield return LoadAssetsBundle(0);
            yield return LoadAssetsBundle(2);
            Resources.UnloadUnusedAssets();
            SceneJumps.Run(JumpText);
            yield break;
        }

        HideEnterOverlay(overlay);
        ShowFixedToast(reply["Message"]?.Type == JTokenType.Null ? "" : reply["Message"]?.ToString() ?? "");
    }

    public override IEnumerator LoadAssetsBundle(int count) =>
        MyResources.Store.LoadPart(GameID, count, PackLoadedText, (error, address) => Log.Error(error + "---" + address));
}
