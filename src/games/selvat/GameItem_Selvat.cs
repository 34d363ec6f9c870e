using System.Collections;
using Assets.Code.Selvat;
using Engine;
using Game.Default;
using Game.Lua;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's lobby tile (game id 0). On a click on the ready game it opens the game connection,
/// enters the game server with the login token, loads the scene pack and the selection pack into the
/// game's store and jumps into the game scene; the connection stays open for the scene. It waits for
/// the connect result as long as it takes, and 15 s for the enter reply.
/// </summary>
public class GameItem_Selvat : GameItemBase
{
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string EnterTimeoutText = "进入游戏超时，请重试";

    /// <summary>Seconds the tile waits for the enter reply before it gives up and closes the connection.</summary>
    public const float EnterTimeout = 15f;

    /// <summary>The engine's pack file ending.</summary>
    public const string PackFileExtension = ".p";

    /// <summary>The pack file names of the three parts on the game's pack folder.</summary>
    public static readonly string[] PackNames = { "selvat_select", "selvat_game", "selvat_scene" };

    /// <summary>The scene pack, then the selection pack.</summary>
    public static readonly int[] EnterParts = { 2, 0 };

    /// <summary>The loading overlay of the running entry.</summary>
    private LoadingPanel? _overlay;

    public override IEnumerator Loading()
    {
        _overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (_overlay is not null)
        {
            _overlay.IsTimeOut = false;
            _overlay.IsHide = false;
        }

        var connect = GameRequest.Connect(NetManager.Kit);
        yield return connect.Open();
        yield return Wait.Seconds(0.1);
        if (!connect.Connected)
        {
            if (connect.Result == ReplyWaitResult.TimedOut) NetManager.Stop();
            HideOverlay();
            MessagePanel.ShowErrorMessage(ConnectFailedText);
            yield break;
        }

        var enter = new GameRequest(NetManager.Kit, UserCmd.EnterGame, EnterTimeout);
        yield return enter.Run(() => NetManager.EnterGame(Context.USER_DATA?.Token ?? ""));
        switch (enter.Result)
        {
            case ReplyWaitResult.Closed:
                HideOverlay();
                MessagePanel.ShowErrorMessage(DisconnectedText);
                yield break;
            case ReplyWaitResult.TimedOut:
                // a server that keeps the connection but never answers would hold the overlay up for good
                HideOverlay();
                NetManager.Stop();
                MessagePanel.ShowErrorMessage(EnterTimeoutText);
                yield break;
        }

        var data = enter.Data;
        if (enter.Succeeded)
        {
            foreach (var part in EnterParts) yield return LoadAssetsBundle(part);
            Resources.UnloadUnusedAssets();
            SceneJumps.Run(SceneJumps.IntoGame("Selvat"));
            yield break;
        }

        HideOverlay();
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) yield break;
        toast.IsHide = true;
        if (toast.Txt is { } txt) txt.Value = data?["Message"]?.ToString() ?? "";
    }

    private void HideOverlay()
    {
        if (_overlay is { IsDestroyed: false, IsDestroy: false }) _overlay.Hide();
        _overlay = null;
    }

    public override IEnumerator LoadAssetsBundle(int count)
    {
        if (MyResources.BUNDLE[count] is not null) yield break;
        var address = Context.GetGameLoadPath(GameID, count);
        var request = PackLoadRequest.Start(address);
        while (!request.IsDone) yield return null;
        if (request.Pack is { } pack)
        {
            // a load of the same part that ended first keeps its pack
            if (MyResources.BUNDLE[count] is null) MyResources.BUNDLE[count] = pack;
            Log.Info("资源加载成功");
        }
        else
        {
            Log.Error(request.Error + "---" + address);
        }
    }

    public override void GetDownUrl()
    {
        DownUrl = PackNames.Select(name => WebClient.ASSETSS_Selvat + name + PackFileExtension).ToList();
    }
}
