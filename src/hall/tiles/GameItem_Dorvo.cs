using System.Collections;
using Game.Download;
using Assets.Code.Dorvo;
using Engine;
using Game.Default;
using Game.Lua;

/// <summary>
/// The Dorvo game's lobby tile: on a touch of a ready tile it connects to the game server, enters with
/// the login token, loads the select and scene packs into the game's store and jumps into the game scene.
/// It waits as long as the connection lasts for the connect result and the enter reply, and tries each
/// pack part once. The connection it opens carries over into the game scene. Main thread only.
/// </summary>
public class GameItem_Dorvo : GameItemBase
{
    public const int DorvoGameID = 7;

    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string LoadFailedText = "资源加载失败，请检查网络后重试";
    public const string LoadedLog = "资源加载成功";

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
        var state = new EnterState();
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
        }

        NetManager.Add(NetManager.CMD_OPEN, state.OnOpen);
        NetManager.Open();
        yield return state.WaitForOpen(AfterConnectSeconds);
        if (state.isOpen != 1)
        {
            Close(overlay);
            MessagePanel.ShowErrorMessage(ConnectFailedText);
            yield break;
        }

        state.jd = null;
        state.isOpen = 0;
        NetManager.Add(NetManager.CMD_CLOSE, state.OnClosed);
        NetManager.Add(UserCmd.EnterGame, state.OnEnterReply);
        NetManager.EnterGame(Context.USER_DATA?.Token ?? "");
        while (true)
        {
            if (state.isOpen == 1)
            {
                Close(overlay);
                MessagePanel.ShowErrorMessage(DisconnectedText);
                yield break;
            }
            if (state.jd is not null) break;
            yield return null;
        }

        var data = CmdMessage.GetData(state.jd);
        if (data is null || !CmdMessage.IsSuccess(data))
        {
            Close(overlay);
            ShowFixedToast(data?["Message"]?.ToString() ?? "");
            yield break;
        }

        yield return LoadAssetsBundle(0);
        yield return LoadAssetsBundle(2);
        if (MyResources.BUNDLE[0] is null || MyResources.BUNDLE[2] is null)
        {
            // the game scene cannot be built without its select and scene packs: the lobby stays usable
            Close(overlay);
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
        if (MyResources.BUNDLE[count] is not null) yield break;
        var address = Context.GetGameLoadPath(GameID, count);
        using var request = PackLoadRequest.Start(address);
        while (!request.IsDone) yield return null;
        if (request.Pack is { } pack)
        {
            // a load of the same part that ended first keeps its pack
            if (MyResources.BUNDLE[count] is null) MyResources.BUNDLE[count] = pack;
            Log.Info(LoadedLog);
        }
        else
        {
            Log.Error(request.Error + "---" + address);
        }
    }

    /// <summary>The three pack addresses in the game's web pack folder.</summary>
    public override void GetDownUrl()
    {
        DownUrl = PackFileNames.Select(name => WebClient.ASSETSS_Dorvo + name + AppConst.ExtName).ToList();
    }

    private static void Close(LoadingPanel? overlay)
    {
        if (overlay is { IsDestroyed: false, Object.IsDestroyed: false }) overlay.Hide();
    }

    /// <summary>The built-in toast under "Canvas", closing on the next touch.</summary>
    private static void ShowFixedToast(string text)
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) return;
        toast.IsHide = true;
        if (toast.Txt is { } txt) txt.Value = text;
    }
}
