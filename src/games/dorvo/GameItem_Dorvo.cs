using System.Collections;
using Assets.Code.Dorvo;
using Engine;
using Game.Default;
using Game.Download;
using Game.Lua;

/// <summary>
/// The Dorvo game's lobby tile: on a touch of a ready tile it connects to the game server, enters with
/// the login token, loads the select and scene packs into the game's store and jumps into the game scene.
/// It waits up to 15 s for the connect result and for the enter reply, and tries each pack part once. The connection it opens carries over into the game scene. Main thread only.
/// </summary>
public class GameItem_Dorvo : GameItemBase
{
    public const int DorvoGameID = 7;

    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string LoadFailedText = "资源加载失败，请检查网络后重试";

    /// <summary>The pause after the connect result before the tile goes on.</summary>
    public const double AfterConnectSeconds = 0.1;

    /// <summary>The pack parts of the game as the web pack folder names them, in part order.</summary>
    public static readonly string[] PackFileNames = { "dorvo_select", "dorvo_game", "dorvo_scene" };

    public GameItem_Dorvo()
    {
        GameID = DorvoGameID;
    }

    /// <summary>The enter sequence: connect, enter, load the select and scene packs, jump into the game.</summary>
    public override IEnumerator Loading()
    {
        var overlay = ShowEnterOverlay();
        var enter = new GameEnter(NetManager.Kit, UserCmd.EnterGame, pauseAfterConnect: AfterConnectSeconds);
        yield return enter.Run(() => NetManager.EnterGame(Context.USER_DATA?.Token ?? ""));
        if (EnterFailed(enter.FailureText(ConnectFailedText, DisconnectedText), overlay)) yield break;
        if (!enter.Enter.Succeeded)
        {
            HideEnterOverlay(overlay);
            ShowFixedToast(enter.Enter.Data?["Message"]?.ToString() ?? "");
            yield break;
        }

        yield return LoadAssetsBundle(0);
        yield return LoadAssetsBundle(2);
        if (MyResources.BUNDLE[0] is null || MyResources.BUNDLE[2] is null)
        {
            // the game scene cannot be built without its select and scene packs: the lobby stays usable
            HideEnterOverlay(overlay);
            MessagePanel.ShowErrorMessage(LoadFailedText);
            yield break;
        }
        Resources.UnloadUnusedAssets();
        // the overlay goes with the lobby scene
        SceneJumps.Run(SceneJumps.IntoGame("Dorvo"));
    }

    /// <summary>Loads pack part <paramref name="count"/> into its slot of the store unless the slot holds a pack already; one try.</summary>
    public override IEnumerator LoadAssetsBundle(int count)
    {
        if (count < 0 || count >= MyResources.BUNDLE.Length)
        {
            Log.Error("[GameItem_Dorvo] no pack part " + count);
            yield break;
        }
        yield return MyResources.Store.LoadPart(GameID, count, LoadedLog, (error, address) => Log.Error(error + "---" + address));
    }

    /// <summary>The three pack addresses in the game's web pack folder.</summary>
    public override void GetDownUrl()
    {
        DownUrl = PackFileNames.Select(name => WebClient.ASSETSS_Dorvo + name + AppConst.ExtName).ToList();
    }
}
