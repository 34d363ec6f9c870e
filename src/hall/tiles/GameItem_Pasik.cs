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
/// connection is taken over. The tile waits for the connect result and the enter reply as long as they take;
/// a connection on which nothing arrives is closed by the transport, which ends the wait. Main thread only.
/// </summary>
public class GameItem_Pasik : GameItemBase
{
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string PackLoadedText = "资源加载成功";

    /// <summary>The script jump into the game scene.</summary>
    public static readonly string JumpText = SceneJumps.IntoGame("Pasik");

    /// <summary>The pack file names of the three parts, in part order.</summary>
    public static readonly string[] PackNames = { "pasik_select", "pasik_game", "pasik_scene" };

    /// <summary>What one entering run and its network handlers share; the handlers write it on network threads.</summary>
    private sealed class WaitRecord
    {
        private int _isOpen;
        private JObject? _jd;

        /// <summary>0 waiting; connecting: 1 connected, 2 failed; entering: 1 the connection closed.</summary>
        public int IsOpen
        {
            get => Volatile.Read(ref _isOpen);
            set => Volatile.Write(ref _isOpen, value);
        }

        /// <summary>The enter reply, published whole.</summary>
        public JObject? Jd
        {
            get => Volatile.Read(ref _jd);
            set => Volatile.Write(ref _jd, value);
        }
    }

    public override void GetDownUrl()
    {
        DownUrl = PackNames.Select(name => WebClient.ASSETSS_Pasik + name + AppConst.ExtName).ToList();
    }

    public override IEnumerator Loading()
    {
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
        }

        var wait = new WaitRecord();
        NetManager.Add(NetManager.CMD_OPEN, data =>
        {
            wait.IsOpen = data is true ? 1 : 2;
            return true;
        });
        NetManager.Open();
        while (wait.IsOpen == 0) yield return null;
        yield return Engine.Wait.Seconds(0.1);
        if (wait.IsOpen == 2)
        {
            overlay?.Hide();
            MessagePanel.ShowErrorMessage(ConnectFailedText);
            yield break;
        }

        wait.Jd = null;
        wait.IsOpen = 0;
        NetManager.Add(NetManager.CMD_CLOSE, _ =>
        {
            wait.IsOpen = 1;
            return true;
        });
        NetManager.Add(UserCmd.EnterGame, data =>
        {
            wait.Jd = data as JObject;
            return true;
        });
        NetManager.EnterGame(Context.USER_DATA?.Token ?? "");
        while (true)
        {
            if (wait.IsOpen == 1)
            {
                overlay?.Hide();
                MessagePanel.ShowErrorMessage(DisconnectedText);
                yield break;
            }
            if (wait.Jd is not null) break;
            yield return null;
        }

        var reply = wait.Jd["Data"] as JObject ?? new JObject();
        if (StatusOf(reply) == 1)
        {
            yield return LoadAssetsBundle(0);
            yield return LoadAssetsBundle(2);
            Resources.UnloadUnusedAssets();
            SceneJumps.Run(JumpText);
            yield break;
        }

        overlay?.Hide();
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) yield break;
        toast.IsHide = true;
        if (toast.Txt is not null) toast.Txt.Value = reply["Message"]?.Type == JTokenType.Null ? "" : reply["Message"]?.ToString() ?? "";
    }

    /// <summary>The reply's status as a whole number; one that is no number is logged and counts as a refusal.</summary>
    private static int StatusOf(JObject data)
    {
        try
        {
            return data["Status"] is JValue status ? ValueConvertExtend.ConvertTo(status.Value, 0) : 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            Log.Error("Pasik enter: unreadable Status " + data["Status"]);
            return 0;
        }
    }

    public override IEnumerator LoadAssetsBundle(int count)
    {
        if (MyResources.BUNDLE[count] is not null) yield break;
        var address = Context.GetGameLoadPath(GameID, count);
        using var request = PackLoadRequest.Start(address);
        while (!request.IsDone) yield return null;
        if (request.Pack is { } pack)
        {
            MyResources.BUNDLE[count] = pack;
            Log.Info(PackLoadedText);
        }
        else
        {
            Log.Error(request.Error + "---" + address);
        }
    }
}
