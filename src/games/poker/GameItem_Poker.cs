using System.Collections;
using Engine;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Poker;

/// <summary>
/// The lobby tile of the video poker machine (game id 1). A touch of the ready tile shows the loading
/// overlay, opens the game connection, enters the game, loads the scene and selection packs into
/// <see cref="Poker_MyResources"/> (three attempts each, a download without new bytes for 15 s is
/// given up) and jumps into the poker scene; every failure hides the overlay and shows a toast. The
/// game pack is loaded later, by the room screen's first level entry. Main thread only.
/// </summary>
public sealed class GameItem_Poker : GameItemBase
{
    public const int PokerGameID = 1;

    public const float ConnectLimit = 8f;
    public const float ConnectSettle = 0.1f;
    public const float EnterLimit = 15f;
    public const float StallLimit = (float)StallSeconds;
    public const float RetryPause = (float)RetryPauseSeconds;
    public const int Attempts = PartAttempts;

    public const string ConnectFailedText = "连接游戏服务器失败，请重试";
    public const string ClosedText = "游戏服务器断开";
    public const string EnterTimeoutText = "进入游戏超时，请重试";
    public const string PacksFailedText = "资源加载失败，请检查网络后重试";

    /// <summary>The jump into the poker scene.</summary>
    public const string JumpChunk = "JmpGame('Game_Poker','Game_Poker',1)";


    public GameItem_Poker() => GameID = PokerGameID;

    public override IEnumerator Loading()
    {
        var overlay = ShowEnterOverlay();
        var enter = new GameEnter(Poker_NetManager.Kit, Poker_UserCmd.EnterGame, ConnectLimit, EnterLimit, ConnectSettle);
        yield return enter.Run(() => Poker_NetManager.EnterGame(Context.USER_DATA?.Token));
        if (EnterFailed(enter.FailureText(ConnectFailedText, ClosedText, EnterTimeoutText), overlay)) yield break;

        var data = enter.Enter.Data;
        if (!IsStatusOne(data))
        {
            HideEnterOverlay(overlay);
            ShowFixedToast(data?["Message"]?.ToString() ?? "");
            yield break;
        }

        PokerLevelInfo.FromEnterGame(data);
        loadAssetFailed = false;
        lastAssetError = null;
        yield return LoadAssetsBundle(LoadScene.ScenePart);
        yield return LoadAssetsBundle(0);
        if (loadAssetFailed)
        {
            HideEnterOverlay(overlay);
            MessagePanel.ShowErrorMessage(PacksFailedText + "\n" + lastAssetError);
            yield break;
        }

        Resources.UnloadUnusedAssets();
        try
        {
            SceneJumps.Run(JumpChunk);
        }
        catch (Exception e)
        {
            // the overlay does not time out: without the jump it would stay up for good
            Log.Error("[Poker] the jump into the poker scene failed: " + e.Message);
            HideEnterOverlay(overlay);
        }
    }

    public override IEnumerator LoadAssetsBundle(int count) => LoadPartWithRetries(Poker_MyResources.BUNDLE, count);

    public override void GetDownUrl()
    {
        DownUrl =
        [
            WebClient.ASSETSS_Selvat + "poker_select" + PackFile,
            WebClient.ASSETSS_Selvat + "poker_game" + PackFile,
            WebClient.ASSETSS_Selvat + "poker_scene" + PackFile,
        ];
    }

    public override bool IsPackLoaded(int index) =>
        index >= 0 && index < Poker_MyResources.BUNDLE.Length && Poker_MyResources.BUNDLE[index] is not null;

    private const string PackFile = ".p";

    private static bool IsStatusOne(JObject? data)
    {
        try
        {
            return data?["Status"] is { Type: not (JTokenType.Null or JTokenType.Undefined) } status && status.Value<long>() == 1;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }
}
