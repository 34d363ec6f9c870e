using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The root of the Fenla scene, on "Canvas": makes the room selection and the loading bar from the
/// select pack, switches between them and the table, loads pack parts, watches the game connection each
/// frame (leaving for the user centre from the room list, reconnecting at the table), runs the bank and
/// exchange requests, keeps the scene's one loading overlay and answers the back key. Main thread only.
/// </summary>
public class Fenla_Game_Main : Component
{
    public const string CanvasName = "Canvas";
    public const string MusicValueKey = "musicValue";
    public const string MusicIdKey = "musicId";
    public const string MaskPanelName = "MaskPanel";
    public const string ConnectFailedText = "连接游戏服务器失败";
    public const string DisconnectedText = "游戏服务器断开";
    public const string ReconnectingText = "正在重新连接";
    public const string ExitQuestion = "是否回到游戏大厅？";
    public const string DepositingText = "正在存币中";
    public const string WithdrawingText = "正在取币中";
    public const string ExchangingText = "正在兑换中";

    /// <summary>Tries of the reconnect loop.</summary>
    public const int ReconnectTries = 10;

    /// <summary>The pause after a failed reconnect try.</summary>
    public const float ReconnectPause = 3f;

    public RectTransform? SelectRoomLayoutR;
    public RectTransform? GameLayoutR;
    public RectTransform? ButtonR;
    public RectTransform? LoadLayoutR;
    public Fenla_LoadGameLayout? fenla_loadLayout;

    /// <summary>A table has been made in this scene.</summary>
    public bool againGame;

    /// <summary>No table exists; the room cards enter a room only while <see cref="againGame"/> is false or this is true.</summary>
    public bool NoGameLayout = true;

    /// <summary>Music volume of the scene.</summary>
    public float volume;

    public int GameID = GameItem_Fenla.FenlaGameID;

    /// <summary>The return to the room list follows a refused desk join; the loading bar is hidden then.</summary>
    public bool EorrerBackSelect;

    /// <summary>The current reconnect got back in.</summary>
    public bool linkAgain;

    public LoadingPanel? loadingPanel;
    public UserBankPanel? userBankPanel;

    /// <summary>The design size of the screen.</summary>
    public static Vector2 ScreenSize = new(1366, 768);

    /// <summary>The sprite catalogue and the source of the table and button bar templates.</summary>
    public Fenla_NewLoad? fenla_NewLoad;

    public SceneObject? maskPanel;

    /// <summary>The back-key confirmation is on screen.</summary>
    public bool alreadyShowExitPanel;

    /// <summary>A lost connection is being handled.</summary>
    public bool isReconnection;

    public Vector3 messageScale = new(0.7f, 0.7f, 0.7f);
    public Vector3 bankScale = new(0.6f, 0.6f, 0.6f);
    public Vector3 rechargeScale = new(0.6f, 0.6f, 0.6f);

    protected override void Awake()
    {
        MyResources.InitSelect();
        volume = Settings.GetFloat(MusicValueKey, 0f);
        GameID = GameItem_Fenla.FenlaGameID;
        if (World.Current.Find(CanvasName)?.GetComponent<CanvasScaler>() is { } scaler) ScreenSize = scaler.ReferenceResolution;
        MakeMaskPanel();
        fenla_NewLoad = GetComponent<Fenla_NewLoad>() ?? AddComponent<Fenla_NewLoad>();
    }

    protected override void Start()
    {
        FindSelectRoomLayout();
        SelectRoomLayoutR?.Object.SetActive(true);
        if (NetManager.Client is null) StartRoutine(TestSocket());
    }

    protected override void OnDestroy()
    {
        MyResources.AllDispose();
        NetManager.Stop();
    }

    private void MakeMaskPanel()
    {
        var pack = MyResources.BUNDLE[0];
        var path = pack?.GetAllAssetNames().FirstOrDefault(p =>
            GetFileCommon.GetFileNameWithoutExtension(p) == MaskPanelName.ToLowerInvariant());
        if (path is null)
        {
            Log.Error("[Fenla_Game_Main] the select pack has no " + MaskPanelName);
            return;
        }
        var template = MyResources.LoadAsset<Template>(path, 0);
        if (template is null) return;
        maskPanel = template.Instantiate(World.Current.Find(CanvasName));
        maskPanel.Transform.LocalScale = Vector3.One;
        maskPanel.Transform.LocalPosition = Vector3.Zero;
        maskPanel.SetAsFirstSibling();
    }

    // ---- screens --------------------------------------------------------------------------------

    /// <summary>Makes the room selection and the loading bar (both hidden), starts the hall music, mask panel first.</summary>
    public void FindSelectRoomLayout()
    {
        var select = MyResources.Get<SceneObject>(MyResources.selectRoomLayoutListName[0]);
        var load = MyResources.Get<SceneObject>(MyResources.selectRoomLayoutListName[1]);
        select.Transform.SetParent(Transform, false);
        load.Transform.SetParent(Transform, false);
        select.SetActive(false);
        load.SetActive(false);
        SelectRoomLayoutR = select.Transform as RectTransform;
        LoadLayoutR = load.Transform as RectTransform;
        fenla_loadLayout = load.GetComponent<Fenla_LoadGameLayout>();
        PlayHallMusic(volume);
        maskPanel?.SetAsFirstSibling();
    }

    /// <summary>The room selection again: shown, the button bar hidden, the avatar reset.</summary>
    public void ShowSelect()
    {
        SelectRoomLayoutR?.Object.SetActive(true);
        ButtonR?.Object.SetActive(false);
        SelectRoomLayoutR?.Object.GetComponent<Fenla_SelectRoomLayout>()?.SetDefault();
    }

    /// <summary>Makes the button bar and the table from the catalogue's templates (both hidden): mask panel first, table second.</summary>
    public void FindGameLayout()
    {
        var catalogue = fenla_NewLoad ?? throw new InvalidOperationException("the Fenla scene has no sprite catalogue");
        var button = catalogue.GetButtonObj();
        var table = catalogue.GetGameLayoutObj();
        button.Transform.SetParent(Transform, false);
        table.Transform.SetParent(Transform, false);
        button.SetActive(false);
        table.SetActive(false);
        ButtonR = button.Transform as RectTransform;
        GameLayoutR = table.Transform as RectTransform;
        maskPanel?.SetAsFirstSibling();
        table.SetSiblingIndex(maskPanel is null ? 0 : 1);
    }

    /// <summary>Shows the table.</summary>
    public void ShowGame()
    {
        GameLayoutR?.Object.SetActive(true);
    }

    /// <summary>Hides the room selection and the loading bar and shows the button bar.</summary>
    public void HideSelect()
    {
        SelectRoomLayoutR?.Object.SetActive(false);
        LoadLayoutR?.Object.SetActive(false);
        ButtonR?.Object.SetActive(true);
    }

    /// <summary>The table takes over: the room selection and the loading bar go, and the select pack is unloaded.</summary>
    public void SelectToGame()
    {
        isReconnection = false;
        if (SelectRoomLayoutR is not null) SceneObject.Destroy(SelectRoomLayoutR.Object);
        if (LoadLayoutR is not null) SceneObject.Destroy(LoadLayoutR.Object);
        SelectRoomLayoutR = null;
        LoadLayoutR = null;
        fenla_loadLayout = null;
        againGame = true;
        NoGameLayout = false;
        MyResources.Dispose(0);
    }

    /// <summary>Back from the table to the room list: the table and its button bar go, the game pack is unloaded.</summary>
    public void GameBackSelect()
    {
        isReconnection = false;
        HideLoadingPanel();
        PlayHallMusic(Settings.HasKey(MusicValueKey) ? Settings.GetFloat(MusicValueKey, 1f) : 1f);
        if (ButtonR is not null) SceneObject.Destroy(ButtonR.Object);
        if (GameLayoutR is not null) SceneObject.Destroy(GameLayoutR.Object);
        ButtonR = null;
        GameLayoutR = null;
        if (EorrerBackSelect)
        {
            LoadLayoutR?.Object.SetActive(false);
            EorrerBackSelect = false;
        }
        NoGameLayout = true;
        MyResources.Dispose(1);
    }

    /// <summary>The hall music chosen in the settings ("musicId", 1 to 4), at the given volume.</summary>
    public static void PlayHallMusic(float musicVolume)
    {
        var index = Settings.HasKey(MusicIdKey) ? Settings.GetInt(MusicIdKey) - 1 : 0;
        // a stored number outside the four tunes falls back to the first
        if (index < 0 || index >= GlobalData.BgmMusic.Length) index = 0;
        var clip = Resources.Load<AudioClip>("AB/" + GlobalData.BgmMusic[index]);
        if (clip is null)
        {
            Log.Error("[Fenla_Game_Main] no hall music AB/" + GlobalData.BgmMusic[index]);
            return;
        }
        AudioManager.PlayMusic(clip);
        AudioManager.Instance?.AudioChange(musicVolume);
    }

    /// <summary>
    /// Loads pack part <paramref name="count"/> into its slot; for the game pack the loading bar follows
    /// the download. A failure is logged and leaves the slot as it was.
    /// </summary>
    public IEnumerator LoadAssetsBundle(int count)
    {
        if (!Assets.Code.Config.Need_Load_Assetbundles) yield break;
        using var request = PackLoadRequest.Start(Context.GetGameLoadPath(GameID, count));
        Routine? fill = null;
        if (count == 1 && fenla_loadLayout is not null) fill = StartRoutine(fenla_loadLayout.SetFillAmountValueByAsset(request));
        while (!request.IsDone) yield return null;
        if (request.IsSuccess)
        {
            MyResources.BUNDLE[count] = request.Pack;
            StopRoutine(fill);
        }
        else
        {
            Log.Error("AssetBundle download error: " + request.Error);
        }
    }

    // ---- overlay and bank -------------------------------------------------------------------------

    /// <summary>The scene's one loading overlay with <paramref name="content"/>, above everything.</summary>
    public void ShowLoadingPanel(string content)
    {
        if (loadingPanel is null || loadingPanel.IsDestroyed || loadingPanel.Object.IsDestroyed)
        {
            loadingPanel = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
            if (loadingPanel is null) return;
            loadingPanel.IsTimeOut = false;
            loadingPanel.IsHide = false;
        }
        loadingPanel.Object.SetAsLastSibling();
        if (loadingPanel.Txt is { } txt) txt.Value = content;
        loadingPanel.Object.SetActive(true);
    }

    public void HideLoadingPanel()
    {
        if (loadingPanel is { IsDestroyed: false, Object.IsDestroyed: false }) loadingPanel.Object.SetActive(false);
    }

    /// <summary>The bank panel with this scene's bank and exchange requests.</summary>
    public void ShowBankPanel()
    {
        if (userBankPanel is null || userBankPanel.IsDestroyed || userBankPanel.Object.IsDestroyed)
        {
            userBankPanel = UserBankPanel.ShowUserBankPanel(BankAction, RechargeAction, bankScale, rechargeScale, messageScale);
        }
        else if (userBankPanel.Object.ActiveSelf)
        {
            userBankPanel.Object.SetAsLastSibling();
        }
        else
        {
            userBankPanel.ShowPanel(BankAction, RechargeAction, bankScale, rechargeScale, messageScale);
        }
    }

    public void BankAction(bool isDeposit, long coinCount, Action bankAction) => StartRoutine(WaitBank(isDeposit, coinCount, bankAction));

    public void RechargeAction(int sourceType, int targetType, long value, Action rechargeAction) =>
        StartRoutine(WaitRecharge(sourceType, targetType, value, rechargeAction));

    private static JToken? Token => Context.USER_DATA?.Token is { } token ? new JValue(token) : null;

    /// <summary>A deposit into or a withdrawal from the bank, behind the overlay.</summary>
    public IEnumerator WaitBank(bool isDeposit, long coinCount, Action? bankAction)
    {
        ShowLoadingPanel(isDeposit ? DepositingText : WithdrawingText);
        var wait = new ReplyWait(isDeposit ? UserCmd.UserStorageCoins : UserCmd.UserWithdrawalsCoins);
        yield return wait.Run(() =>
        {
            if (isDeposit) NetManager.UserStorageCoins(coinCount, Token);
            else NetManager.UserWithdrawalsCoins(coinCount, Token);
        });
        yield return Finish(wait, bankAction);
    }

    /// <summary>An exchange between the player's balances, behind the overlay.</summary>
    public IEnumerator WaitRecharge(int sourceType, int targetType, long value, Action? rechargeAction)
    {
        ShowLoadingPanel(ExchangingText);
        var wait = new ReplyWait(UserCmd.UserTransformValue);
        yield return wait.Run(() => NetManager.UserTransformValue(sourceType, targetType, value, Token));
        yield return Finish(wait, rechargeAction);
    }

    // A lost connection is the connection watch's to handle; a reply that never came is a network error.
    private IEnumerator Finish(ReplyWait wait, Action? done)
    {
        if (!wait.Succeeded)
        {
            if (wait.Result != ReplyWaitResult.Closed) MessagePanel.ShowMessage(wait.FailureText, new Color(1, 0, 0, 1), messageScale);
            HideLoadingPanel();
            yield break;
        }
        MessagePanel.ShowMessage(wait.Message, new Color(1, 1, 1, 1), messageScale);
        yield return UserData.GetUserData();
        done?.Invoke();
        HideLoadingPanel();
    }

    // ---- the connection -----------------------------------------------------------------------------

    /// <summary>Entering the scene without a connection: connect and enter.</summary>
    public IEnumerator TestSocket()
    {
        var way = new GameEnter(NetManager.Kit, UserCmd.EnterGame);
        yield return way.Run(() =>
        {
            Log.Info("连接服务器成功");
            NetManager.EnterGame(Context.USER_DATA?.Token);
        });
        var enter = way.Enter;
        switch (way.Result)
        {
            case GameEnterResult.ConnectFailed:
                GameItem_Fenla.ShowFixedToast(ConnectFailedText);
                break;
            case GameEnterResult.Closed:
                GameItem_Fenla.ShowFixedToast(DisconnectedText);
                break;
            case GameEnterResult.Replied when enter.Succeeded:
                Fenla_LevelInfo.FromEnterGame(enter.Data);
                break;
            default:
                GameItem_Fenla.ShowFixedToast(enter.FailureText);
                break;
        }
    }

    protected override void Update()
    {
        if (!NetManager.IsConnected() && !isReconnection)
        {
            linkAgain = false;
            isReconnection = true;
            Log.Info("网络断开");
            if (SelectRoomLayoutR is not null)
            {
                LeaveToUserCentre();
            }
            else if (GameLayoutR is not null)
            {
                StopAllRoutines();
                StartRoutine(LinkAgain());
            }
        }
        if (Input.GetKeyDown(Key.Escape)) BackKey();
    }

    private void BackKey()
    {
        if (GameLayoutR is { } table && table.Object.ActiveInHierarchy) return;
        if (SelectRoomLayoutR is not { } select || !select.Object.ActiveInHierarchy || alreadyShowExitPanel) return;
        alreadyShowExitPanel = true;
        TipWindowsPanel.ShowTipWindowsPanel(2, false, ExitQuestion,
            () => alreadyShowExitPanel = false,
            () =>
            {
                alreadyShowExitPanel = false;
                if (SelectRoomLayoutR is { } still) still.Object.GetComponent<Fenla_SelectRoomLayout>()?.Btn_Exit_OnClick();
            },
            new Vector3(0.6f, 0.6f, 0.6f), -1);
    }

    /// <summary>Leaves the game for the user centre after unloading the select and game packs.</summary>
    public static void LeaveToUserCentre()
    {
        MyResources.Dispose(0);
        MyResources.Dispose(1);
        MyResources.RemoveAssets();
        SceneJumps.Run(SceneJumps.BackToLobby);
    }

    /// <summary>The reconnect at the table: waits for a network, then tries to get back in.</summary>
    public IEnumerator LinkAgain()
    {
        var notice = PopupPlacement.Instantiate<NetMessage>(PanelTemplates.NetMessagePath);
        notice?.SetMessage();
        ShowLoadingPanel(ReconnectingText);
        while (Platform.Reachability.Current == NetworkReachability.NotReachable) yield return null;
        notice?.SetMessage();
        yield return LinkAgainSocket();
        if (notice is not null) SceneObject.Destroy(notice.Object);
        if (linkAgain)
        {
            NetManager.Clear();
            yield return BackToRoomList();
        }
        else
        {
            HideLoadingPanel();
        }
        isReconnection = false;
    }

    /// <summary>
    /// Back in after a reconnect, with no table to take up the game again: the room list comes back (its pack
    /// loaded again when it was let go) and the overlay goes. Without the room list's pack the game is left.
    /// </summary>
    public IEnumerator BackToRoomList()
    {
        if (MyResources.BUNDLE[0] is null) yield return LoadAssetsBundle(0);
        if (MyResources.BUNDLE[0] is null)
        {
            HideLoadingPanel();
            LeaveToUserCentre();
            yield break;
        }
        if (SelectRoomLayoutR is null)
        {
            MyResources.InitSelect();
            FindSelectRoomLayout();
        }
        GameBackSelect();
        ShowSelect();
    }

    /// <summary>Up to ten tries of connect (5 s) and enter (5 s), 3 s apart; after the last the game is left.</summary>
    public IEnumerator LinkAgainSocket()
    {
        for (var attempt = 1; attempt <= ReconnectTries; attempt++)
        {
            if (attempt > 1) yield return Wait.Seconds(ReconnectPause);
            NetManager.Clear();
            var way = new GameEnter(NetManager.Kit, UserCmd.EnterGame, ReplyWait.ReconnectConnectTimeOut, ReplyWait.ReconnectEnterTimeOut);
            yield return way.Run(() => NetManager.EnterGame(Context.USER_DATA?.Token));
            if (!way.Enter.Succeeded)
            {
                Log.Info("重连失败 " + attempt.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            Fenla_LevelInfo.FromEnterGame(way.Enter.Data);
            linkAgain = true;
            yield break;
        }
        LeaveToUserCentre();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("isReconnection " + isReconnection);
        if (GameLayoutR is not null && SelectRoomLayoutR is null && !isReconnection) NetManager.Stop();
    }
}
