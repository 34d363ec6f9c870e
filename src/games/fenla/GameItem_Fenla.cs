using System.Collections;
using System.Globalization;
using Assets.Code.Fenla;
using Engine;
using Game.Default;
using Game.Download;
using Game.Lua;
using Newtonsoft.Json.Linq;

/// <summary>
/// The Fenla game's lobby tile: on a touch of a ready tile it connects to the game server, enters with
/// the login token, keeps what the enter reply carries, loads the select and scene packs into the game's
/// store and jumps into the game scene. The connection it opens carries over into the game scene.
/// Main thread only.
/// </summary>
public class GameItem_Fenla : GameItemBase
{
    public const int FenlaGameID = 10;

    public const string ConnectFailedText = "连接游戏服务器失败，请重试";
    public const string DisconnectedText = "游戏服务器断开";
    public const string EnterTimedOutText = "进入游戏超时，请重试";
    public const string LoadFailedText = "资源加载失败，请检查网络后重试\n";
    /// <summary>Tries per pack part.</summary>
    public const int Attempts = PartAttempts;

    /// <summary>The pack parts of the game as the web pack folder names them, in part order.</summary>
    public static readonly string[] PackFileNames = { "fenla_select", "fenla_game", "fenla_scene" };

    public GameItem_Fenla()
    {
        GameID = FenlaGameID;
    }

    /// <summary>The enter sequence: connect, enter, keep the reply's tables, load the packs, jump into the game.</summary>
    public override IEnumerator Loading()
    {
        var overlay = ShowEnterOverlay();
        var enter = new GameEnter(NetManager.Kit, UserCmd.EnterGame, ReplyWait.TileConnectTimeOut, ReplyWait.TileEnterTimeOut);
        yield return enter.Run(() => NetManager.EnterGame(Context.USER_DATA?.Token));
        if (EnterFailed(enter.FailureText(ConnectFailedText, DisconnectedText, EnterTimedOutText), overlay)) yield break;
        if (!enter.Enter.Succeeded)
        {
            HideEnterOverlay(overlay);
            ShowFixedToast(enter.Enter.Message);
            yield break;
        }

        bool kept;
        try
        {
            kept = KeepEnterData(enter.Enter.Data!);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            Log.Error("[GameItem_Fenla] 进入游戏数据错误: " + ex.Message);
            kept = false;
        }
        if (!kept)
        {
            // a reply the tables cannot take: nothing to play with, so the lobby stays usable
            HideEnterOverlay(overlay);
            NetManager.Stop();
            MessagePanel.ShowErrorMessage(ConnectFailedText);
            yield break;
        }

        loadAssetFailed = false;
        lastAssetError = null;
        yield return LoadAssetsBundle(0);
        yield return LoadAssetsBundle(2);
        if (loadAssetFailed)
        {
            HideEnterOverlay(overlay);
            MessagePanel.ShowErrorMessage(LoadFailedText + lastAssetError);
            yield break;
        }
        Resources.UnloadUnusedAssets();
        // the overlay goes with the lobby scene
        SceneJumps.Run(SceneJumps.IntoGame("Fenla"));
    }

    /// <summary>
    /// The enter reply's group speeds, energy time, room tables and shot intervals. A reply whose room
    /// tables are refused keeps nothing and gives false; an unreadable speed or energy time fails.
    /// </summary>
    public static bool KeepEnterData(JObject data)
    {
        var speeds = new List<int>();
        if (data["GroupSpeed"] is JArray groups)
        {
            foreach (var element in groups)
                speeds.Add(int.Parse(element.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture));
        }
        float? energyTime = data["EnergyTime"] is JValue { Value: not null } energy
            ? Convert.ToSingle(energy.Value, CultureInfo.InvariantCulture)
            : null;
        if (!Fenla_LevelInfo.CheckTables(data)) return false;
        GlobalData.groupSpeed.Clear();
        GlobalData.groupSpeed.AddRange(speeds);
        if (energyTime is { } seconds) GlobalData.energyTime = seconds;
        return Fenla_LevelInfo.FromEnterGame(data);
    }

    /// <summary>Loads pack part <paramref name="count"/> into its slot of the store unless the slot holds a pack already.</summary>
    public override IEnumerator LoadAssetsBundle(int count) => LoadPartWithRetries(MyResources.BUNDLE, count);

    /// <summary>The three pack addresses in the game's web pack folder.</summary>
    public override void GetDownUrl()
    {
        DownUrl = PackFileNames.Select(name => WebClient.ASSETSS_Fenla + name + AppConst.ExtName).ToList();
    }

    /// <summary>Whether slot <paramref name="index"/> (0 to 2) of the store holds a pack.</summary>
    public override bool IsPackLoaded(int index) => index is >= 0 and <= 2 && MyResources.BUNDLE[index] is not null;
}
