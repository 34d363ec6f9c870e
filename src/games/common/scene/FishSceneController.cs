using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using HallContext = Game.Default.Context;

namespace Game.FishTable;

/// <summary>
/// The root of a fish game's scene, on "Canvas": makes the room selection and the loading screen from
/// the select pack, switches between them and the table, loads pack parts, watches the game connection
/// each frame (leaving for the user centre from the room list, reconnecting at the table), runs the
/// bank and exchange requests, keeps the scene's one loading overlay and answers the back key. Each
/// game's controller names its connection, its store, its screens and where its steps differ (pauses,
/// waits, texts and the order of leaving). Main thread only.
/// </summary>
public abstract class FishSceneController : Component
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
    public const string NetworkErrorText = GameRequest.NetworkErrorText;

    /// <summary>The registry names of the room selection and the loading screen.</summary>
    public const string SelectRoomName = "SelectRoomLayout";
    public const string LoadLayoutName = "LoadGameLayout";

    /// <summary>Tries of the reconnect loop.</summary>
    public const int ReconnectTries = 10;

    /// <summary>The pause after a failed reconnect try.</summary>
    public const float ReconnectPause = 3f;

    /// <summary>One try of the reconnect loop: the connect notice, then the enter reply.</summary>
    public const float ReconnectConnectTimeOut = 5f;
    public const float ReconnectEnterTimeOut = 5f;

    public RectTransform? SelectRoomLayoutR;
    public RectTransform? GameLayoutR;
    public RectTransform? ButtonR;
    public RectTransform? LoadLayoutR;

    /// <summary>The particle layer of the table, for a game that has one (drawn under the table); none while no table exists.</summary>
    public RectTransform? ParticleR;

    /// <summary>A table has been made in this scene.</summary>
    public bool againGame;

    /// <summary>No table exists; the room cards enter a room only while <see cref="againGame"/> is false or this is true.</summary>
    public bool NoGameLayout = true;

    /// <summary>Music volume of the scene.</summary>
    public float volume;

    public int GameID;

    /// <summary>The return to the room list follows a refused desk join; the loading screen is hidden then.</summary>
    public bool EorrerBackSelect;

    /// <summary>The current reconnect got back in.</summary>
    public bool linkAgain;

    public LoadingPanel? loadingPanel;
    public UserBankPanel? userBankPanel;

    public SceneObject? maskPanel;

    /// <summary>The back-key confirmation is on screen.</summary>
    public bool alreadyShowExitPanel;

    /// <summary>A lost connection is being handled.</summary>
    public bool isReconnection;

    public Vector3 messageScale = new(0.7f, 0.7f, 0.7f);
    public Vector3 bankScale = new(0.6f, 0.6f, 0.6f);
    public Vector3 rechargeScale = new(0.6f, 0.6f, 0.6f);

    // ---- what each game supplies ---------------------------------------------------------------------

    /// <summary>The game's connection and its requests.</summary>
    public abstract IFishSceneConnection Connection { get; }

    /// <summary>The game's shared state.</summary>
    public abstract FishTableContext Context { get; }

    /// <summary>The game's packs.</summary>
    protected abstract PackStore Store { get; }

    /// <summary>The game's id for pack addresses.</summary>
    protected abstract int GameId { get; }

    /// <summary>The game's name in log lines.</summary>
    protected abstract string Game { get; }

    /// <summary>The table component of <see cref="GameLayoutR"/>; none while no table exists.</summary>
    public abstract IFishTableLayout? TableLayout { get; }

    /// <summary>Keeps the table component of a table made from the catalogue's template (none to forget it).</summary>
    protected abstract void TakeTable(SceneObject? table);

    /// <summary>The loading screen of <see cref="LoadLayoutR"/>; none while it does not exist.</summary>
    public abstract TableLoadingBar? LoadingBar { get; }

    /// <summary>Keeps the loading screen component (none to forget it).</summary>
    protected abstract void TakeLoadingBar(SceneObject? layout);

    /// <summary>The sprite catalogue, the source of the table and button bar templates.</summary>
    public abstract TableCatalogue? Catalogue { get; }

    /// <summary>The catalogue on the controller's object, added when missing.</summary>
    protected abstract void AddCatalogue();

    /// <summary>Files the room selection's templates of the select pack in the game's registry group.</summary>
    public abstract void InitSelect();

    /// <summary>When the controller wakes, after the shared steps.</summary>
    protected virtual void Woke() { }

    /// <summary>The scene's music volume while no volume has been stored.</summary>
    protected virtual float MusicVolumeWhenUnset => 0f;

    /// <summary>The scale the back key's question on the room list opens at.</summary>
    protected virtual float ExitQuestionScale => 0.6f;

    /// <summary>The pause after a connect result, before the enter is sent (the scene's test connection and each reconnect try).</summary>
    protected virtual double PauseAfterConnect => 0;

    /// <summary>What the game keeps of a successful enter reply; false when it cannot play with it.</summary>
    protected virtual bool TakeEnterReply(JObject? data) => true;

    /// <summary>How long a bank or exchange request waits for its reply.</summary>
    protected virtual float BankTimeOut => GameRequest.DefaultTimeOut;

    /// <summary>The toast of a bank or exchange request whose reply did not come.</summary>
    protected virtual string BankTimedOutText => NetworkErrorText;

    /// <summary>The colour of a bank reply's success text.</summary>
    protected virtual Color BankSuccessColour => new(1, 1, 1, 1);

    /// <summary>Leaving for the user centre jumps first and unloads after (else unloads first).</summary>
    protected virtual bool JumpBeforeUnload => false;

    /// <summary>A lost connection was noticed.</summary>
    protected virtual void ConnectionLost() { }

    /// <summary>The application paused or resumed.</summary>
    protected virtual void Paused() { }

    /// <summary>The table of <see cref="TableLayout"/>.</summary>
    public FishTableBase? Table => TableLayout?.Core;

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        InitSelect();
        volume = Settings.HasKey(MusicValueKey) ? Settings.GetFloat(MusicValueKey, 0f) : MusicVolumeWhenUnset;
        GameID = GameId;
        Woke();
        MakeMaskPanel();
        AddCatalogue();
    }

    protected override void Start()
    {
        FindSelectRoomLayout();
        SelectRoomLayoutR?.Object.SetActive(true);
        if (Connection.Kit.Client is null) StartRoutine(TestSocket());
    }

    protected override void OnDestroy()
    {
        Store.AllDispose();
        Connection.Stop();
    }

    private void MakeMaskPanel()
    {
        var pack = Store.Slots[0];
        var path = pack?.GetAllAssetNames().FirstOrDefault(p =>
            GetFileCommon.GetFileNameWithoutExtension(p) == MaskPanelName.ToLowerInvariant());
        if (path is null)
        {
            Log.Error($"[{GetType().Name}] the select pack has no " + MaskPanelName);
            return;
        }
        var template = Store.LoadAsset<Template>(path, 0);
        if (template is null) return;
        maskPanel = template.Instantiate(World.Current.Find(CanvasName));
        maskPanel.Transform.LocalScale = Vector3.One;
        maskPanel.Transform.LocalPosition = Vector3.Zero;
        maskPanel.SetAsFirstSibling();
    }

    // ---- screens --------------------------------------------------------------------------------

    /// <summary>Makes the room selection and the loading screen (both hidden), starts the hall music, mask panel first.</summary>
    public void FindSelectRoomLayout()
    {
        var select = Store.Get<SceneObject>(SelectRoomName);
        var load = Store.Get<SceneObject>(LoadLayoutName);
        select.Transform.SetParent(Transform, false);
        load.Transform.SetParent(Transform, false);
        select.SetActive(false);
        load.SetActive(false);
        SelectRoomLayoutR = select.Transform as RectTransform;
        LoadLayoutR = load.Transform as RectTransform;
        TakeLoadingBar(load);
        PlayHallMusic(volume, GetType().Name);
        maskPanel?.SetAsFirstSibling();
    }

    /// <summary>The room list of <see cref="SelectRoomLayoutR"/>; none while it does not exist.</summary>
    public FishRoomList? RoomList => SelectRoomLayoutR?.Object.GetComponent<FishRoomList>();

    /// <summary>The room selection again: shown, the button bar hidden, the avatar reset.</summary>
    public void ShowSelect()
    {
        SelectRoomLayoutR?.Object.SetActive(true);
        ButtonR?.Object.SetActive(false);
        ParticleR?.Object.SetActive(false);
        RoomList?.SetDefault();
    }

    /// <summary>Makes the button bar and the table from the catalogue's templates (both hidden): mask panel first, table second.</summary>
    public void FindGameLayout()
    {
        var catalogue = Catalogue ?? throw new InvalidOperationException($"the {Game} scene has no sprite catalogue");
        var button = catalogue.GetButtonObj();
        var table = catalogue.GetGameLayoutObj();
        button.Transform.SetParent(Transform, false);
        table.Transform.SetParent(Transform, false);
        button.SetActive(false);
        table.SetActive(false);
        button.GetComponent<TableButtonBar>()?.SetButton();
        ButtonR = button.Transform as RectTransform;
        GameLayoutR = table.Transform as RectTransform;
        TakeTable(table);
        maskPanel?.SetAsFirstSibling();
        table.SetSiblingIndex(maskPanel is null ? 0 : 1);
        if (catalogue.GetOverlayObj() is { } overlay)
        {
            // under the table: its bubbles never cover the seats' texts
            overlay.Transform.SetParent(Transform, false);
            overlay.SetActive(false);
            overlay.SetSiblingIndex(table.SiblingIndex);
            ParticleR = overlay.Transform as RectTransform;
        }
    }

    /// <summary>Shows the table and sets it up for a desk.</summary>
    public void ShowGame()
    {
        GameLayoutR?.Object.SetActive(true);
        Table?.SetDefault();
    }

    /// <summary>The table shows its background and turns for the own seat; the room selection and the loading screen go, the button bar shows.</summary>
    public void HideSelect()
    {
        Table?.SetBackground();
        Table?.RotationCamera(Context.OrderID);
        SelectRoomLayoutR?.Object.SetActive(false);
        LoadLayoutR?.Object.SetActive(false);
        ButtonR?.Object.SetActive(true);
        ParticleR?.Object.SetActive(true);
    }

    /// <summary>The table takes over: the loading screen stops, the room selection and the loading screen go, and the select pack is unloaded.</summary>
    public void SelectToGame()
    {
        isReconnection = false;
        LoadingBar?.StopCoroutine();
        if (SelectRoomLayoutR is not null) SceneObject.Destroy(SelectRoomLayoutR.Object);
        if (LoadLayoutR is not null) SceneObject.Destroy(LoadLayoutR.Object);
        SelectRoomLayoutR = null;
        LoadLayoutR = null;
        TakeLoadingBar(null);
        againGame = true;
        NoGameLayout = false;
        Store.Dispose(0);
    }

    /// <summary>Back from the table to the room list: the table and its button bar go, the game pack is unloaded.</summary>
    public void GameBackSelect()
    {
        isReconnection = false;
        HideLoadingPanel();
        PlayHallMusic(Settings.HasKey(MusicValueKey) ? Settings.GetFloat(MusicValueKey, 1f) : 1f, GetType().Name);
        if (ButtonR is not null) SceneObject.Destroy(ButtonR.Object);
        if (GameLayoutR is not null) SceneObject.Destroy(GameLayoutR.Object);
        if (ParticleR is not null) SceneObject.Destroy(ParticleR.Object);
        ParticleR = null;
        ButtonR = null;
        GameLayoutR = null;
        TakeTable(null);
        if (EorrerBackSelect)
        {
            LoadLayoutR?.Object.SetActive(false);
            EorrerBackSelect = false;
        }
        NoGameLayout = true;
        Store.Dispose(1);
    }

    /// <summary>The hall music chosen in the settings ("musicId", 1 to 4), at the given volume (set also when the tune is missing).</summary>
    public static void PlayHallMusic(float musicVolume, string tag = nameof(FishSceneController))
    {
        var index = Settings.HasKey(MusicIdKey) ? Settings.GetInt(MusicIdKey) - 1 : 0;
        // a stored number outside the four tunes falls back to the first
        if (index < 0 || index >= GlobalData.BgmMusic.Length) index = 0;
        var clip = Resources.Load<AudioClip>("AB/" + GlobalData.BgmMusic[index]);
        if (clip is null) Log.Error($"[{tag}] no hall music AB/" + GlobalData.BgmMusic[index]);
        else AudioManager.PlayMusic(clip);
        AudioManager.Instance?.AudioChange(musicVolume);
    }

    /// <summary>
    /// Loads pack part <paramref name="count"/> into its slot; for the game pack the loading screen follows
    /// the download. A failure is logged and leaves the slot as it was.
    /// </summary>
    public IEnumerator LoadAssetsBundle(int count)
    {
        if (!Assets.Code.Config.Need_Load_Assetbundles) yield break;
        using var request = PackLoadRequest.Start(HallContext.GetGameLoadPath(GameID, count));
        Routine? fill = null;
        if (count == 1 && LoadingBar is { } bar) fill = StartRoutine(bar.SetFillAmountValueByAsset(request));
        while (!request.IsDone) yield return null;
        if (request.IsSuccess)
        {
            Store.Slots[count] = request.Pack;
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

    /// <summary>A deposit into or a withdrawal from the bank, behind the overlay.</summary>
    public IEnumerator WaitBank(bool isDeposit, long coinCount, Action? bankAction)
    {
        ShowLoadingPanel(isDeposit ? DepositingText : WithdrawingText);
        var table = TableLayout;
        var net = Connection;
        var wait = new GameRequest(net.Kit, isDeposit ? net.StorageCmd : net.WithdrawalCmd, BankTimeOut);
        yield return wait.Run(() =>
        {
            if (isDeposit) net.UserStorageCoins(coinCount);
            else net.UserWithdrawalsCoins(coinCount);
        });
        yield return Finish(wait, bankAction, table);
    }

    /// <summary>An exchange between the player's balances, behind the overlay.</summary>
    public IEnumerator WaitRecharge(int sourceType, int targetType, long value, Action? rechargeAction)
    {
        ShowLoadingPanel(ExchangingText);
        var table = TableLayout;
        var net = Connection;
        var wait = new GameRequest(net.Kit, net.TransformCmd, BankTimeOut);
        yield return wait.Run(() => net.UserTransformValue(sourceType, targetType, value));
        yield return Finish(wait, rechargeAction, table);
    }

    /// <summary>
    /// The end of a bank request: the reply's text, and after a success the refreshed user record, whose
    /// gold goes onto the own cannon only while the table that asked still stands and shows (a reply
    /// that comes after the player left that table leaves the tables as they are) and plays for coins
    /// (a free-room seat keeps its virtual score). A lost connection is the connection watch's to handle;
    /// a reply that did not come in time is told.
    /// </summary>
    private IEnumerator Finish(GameRequest wait, Action? done, IFishTableLayout? askedAt)
    {
        if (!wait.Succeeded)
        {
            var text = wait.Result switch
            {
                ReplyWaitResult.Closed => null,
                ReplyWaitResult.TimedOut => BankTimedOutText,
                _ => wait.Message,
            };
            if (text is not null) MessagePanel.ShowMessage(text, new Color(1, 0, 0, 1), messageScale);
            HideLoadingPanel();
            yield break;
        }
        MessagePanel.ShowMessage(wait.Message, BankSuccessColour, messageScale);
        yield return UserData.GetUserData();
        if (askedAt is Component { IsDestroyed: false } table && ReferenceEquals(askedAt, TableLayout) && table.Object.ActiveInHierarchy &&
            !askedAt.Core.EndGame && !askedAt.Core.InFreeRoom && HallContext.USER_DATA is { } user)
            askedAt.Core.OwnSeat?.SetFinalScore(user.Gold);
        done?.Invoke();
        HideLoadingPanel();
    }

    // ---- the connection -----------------------------------------------------------------------------

    /// <summary>Entering the scene without a connection: connect and enter.</summary>
    public IEnumerator TestSocket()
    {
        var net = Connection;
        var way = new GameEnter(net.Kit, net.EnterGameCmd, pauseAfterConnect: PauseAfterConnect);
        yield return way.Run(() =>
        {
            Log.Info("连接服务器成功");
            net.EnterGame();
        });
        var enter = way.Enter;
        switch (way.Result)
        {
            case GameEnterResult.ConnectFailed:
                GameItemBase.ShowFixedToast(ConnectFailedText);
                break;
            case GameEnterResult.Closed:
                GameItemBase.ShowFixedToast(DisconnectedText);
                break;
            case GameEnterResult.Replied when enter.Succeeded:
                // an enter reply the game cannot take leaves nothing to play with
                if (!TakeEnterReply(enter.Data)) GameItemBase.ShowFixedToast(NetworkErrorText);
                break;
            default:
                GameItemBase.ShowFixedToast(enter.FailureText);
                break;
        }
    }

    protected override void Update()
    {
        if (!Connection.Kit.IsConnected && !isReconnection)
        {
            linkAgain = false;
            isReconnection = true;
            ConnectionLost();
            if (SelectRoomLayoutR is not null)
            {
                LeaveToUserCentre();
            }
            else if (GameLayoutR is not null)
            {
                StopAllRoutines();
                Table?.StopGameStatus();
                StartRoutine(LinkAgain());
            }
        }
        if (Input.GetKeyDown(Key.Escape)) BackKey();
    }

    private void BackKey()
    {
        if (GameLayoutR is { } table && table.Object.ActiveInHierarchy)
        {
            Table?.Btn_Back_OnClick();
            return;
        }
        if (SelectRoomLayoutR is not { } select || !select.Object.ActiveInHierarchy || alreadyShowExitPanel) return;
        alreadyShowExitPanel = true;
        TipWindowsPanel.ShowTipWindowsPanel(2, false, ExitQuestion,
            () => alreadyShowExitPanel = false,
            () =>
            {
                alreadyShowExitPanel = false;
                RoomList?.Btn_Exit_OnClick();
            },
            Vector3.One * ExitQuestionScale, -1);
    }

    /// <summary>Leaves the game for the user centre and unloads the select and game packs (in the game's order).</summary>
    public void LeaveToUserCentre()
    {
        if (JumpBeforeUnload) SceneJumps.Run(SceneJumps.BackToLobby);
        Store.Dispose(0);
        Store.Dispose(1);
        Store.RemoveGroup();
        Resources.UnloadUnusedAssets();
        if (!JumpBeforeUnload) SceneJumps.Run(SceneJumps.BackToLobby);
    }

    /// <summary>The reconnect at the table: waits for a network, then tries to get back in.</summary>
    public IEnumerator LinkAgain()
    {
        if (Table is { } stopped) stopped.autoQuitTIme = GlobalData.autoQuitTIme;
        var notice = PopupPlacement.Instantiate<NetMessage>(PanelTemplates.NetMessagePath);
        notice?.SetMessage();
        ShowLoadingPanel(ReconnectingText);
        while (Platform.Reachability.Current == NetworkReachability.NotReachable) yield return null;
        notice?.SetMessage();
        yield return LinkAgainSocket();
        if (notice is not null) SceneObject.Destroy(notice.Object);
        if (linkAgain)
        {
            Connection.Kit.Clear();
            if (TableLayout is Component { IsDestroyed: false } && Table is { } table) yield return table.ErrorEndBackGame(Context.Level, loadingPanel?.Object);
            else yield return BackToRoomList();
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
        if (Store.Slots[0] is null) yield return LoadAssetsBundle(0);
        if (Store.Slots[0] is null)
        {
            HideLoadingPanel();
            LeaveToUserCentre();
            yield break;
        }
        if (SelectRoomLayoutR is null)
        {
            InitSelect();
            FindSelectRoomLayout();
        }
        GameBackSelect();
        ShowSelect();
    }

    /// <summary>Up to ten tries of connect (5 s) and enter (5 s), 3 s apart; after the last the game is left.</summary>
    public IEnumerator LinkAgainSocket()
    {
        var net = Connection;
        for (var attempt = 1; attempt <= ReconnectTries; attempt++)
        {
            if (attempt > 1) yield return Wait.Seconds(ReconnectPause);
            net.Kit.Clear();
            var way = new GameEnter(net.Kit, net.EnterGameCmd, ReconnectConnectTimeOut, ReconnectEnterTimeOut, PauseAfterConnect);
            yield return way.Run(net.EnterGame);
            if (!way.Enter.Succeeded || !TakeEnterReply(way.Enter.Data))
            {
                Log.Info("重连失败 " + attempt.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            linkAgain = true;
            yield break;
        }
        LeaveToUserCentre();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Paused();
        if (GameLayoutR is not null && SelectRoomLayoutR is null && !isReconnection) Connection.Stop();
    }
}
