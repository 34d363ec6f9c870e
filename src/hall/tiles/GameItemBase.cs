using System.Collections;
using System.Globalization;
using Assets.Code;
using Engine;
using Engine.UI;
using Game.Default;

/// <summary>
/// The lobby tile of a downloadable game. It tells from the pack files on disk and their download
/// markers whether the game is ready and shows it, asks in the download dialog before a download, hands
/// the download to <see cref="GameDownloadService"/> and shows its progress, and on a click on a ready
/// game starts the game's own <see cref="Loading"/>. Each game's tile supplies how the game is entered
/// and how one pack part is loaded. Main thread only.
/// </summary>
public abstract class GameItemBase : Component
{
    /// <summary>Where the download dialog is placed.</summary>
    public const string DialogParentPath = "Canvas/Game(Clone)/Panel";

    public const string DownloadingText = "游戏下载中，请稍候…";
    public const string DownloadFailedText = "下载失败,请重试";
    public const string AskText = "游戏没有下载，是否马上下载？({0})";
    public const string AskWhileMeasuringText = "游戏没有下载，是否马上下载？(大小计算中...)";

    /// <summary>The hall game id of the tile's game.</summary>
    public int GameID;

    /// <summary>The tile's own picture; taken from the tile's object when it wakes.</summary>
    public Image? Img;

    /// <summary>Picture of a ready game; also the progress bar's picture.</summary>
    public Sprite? ImageEnable;

    /// <summary>Picture of a game that is not downloaded or is shown disabled.</summary>
    public Sprite? ImageDisenable;

    /// <summary>The badge of a game still to be downloaded.</summary>
    public SceneObject? ImageDowmLoad;

    /// <summary>The game marker: 0 not downloaded, 1 ready, 2 shown disabled.</summary>
    public int GameStatus;

    /// <summary>The game's pack addresses (test-update mode only).</summary>
    public List<string> DownUrl = [];

    /// <summary>Number of pack parts of the game.</summary>
    public int Count;

    /// <summary>The tile's progress bar; its fill amount is the overall progress.</summary>
    public Image? prgImg;

    /// <summary>The tile's progress percentage.</summary>
    public Text? prgTxt;

    public Button? canel;

    /// <summary>The download dialog while it exists.</summary>
    public IsDownPanel? isDownPanel;

    private Routine? _sizeQuery;

    /// <summary>Parts of a game whose pack list stored no count.</summary>
    public virtual int DefaultPackCount => 3;

    /// <summary>Enters the game: overlay, connection and enter request where the game has them, the packs, the scene jump.</summary>
    public abstract IEnumerator Loading();

    /// <summary>Loads pack part <paramref name="index"/> into the game's resource store from <see cref="Context.GetGameLoadPath"/>.</summary>
    public abstract IEnumerator LoadAssetsBundle(int index);

    /// <summary>Fills <see cref="DownUrl"/> with the game's pack addresses (test-update mode only).</summary>
    public abstract void GetDownUrl();

    /// <summary>Whether part <paramref name="index"/> is loaded in the game's resource store.</summary>
    public virtual bool IsPackLoaded(int index) => true;

    protected override void Awake()
    {
        Img = GetComponent<Image>();
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        if (prgImg is not null && ImageEnable is not null) prgImg.Sprite = ImageEnable;
        Count = GlobalPlayerPrefsUtils.Instance.GetGameDownPackageNum(GameID);
        if (Count <= 0) Count = DefaultPackCount;
        if (Config.IS_TEST_UPDATE)
        {
            GetDownUrl();
            Count = DownUrl.Count;
        }
        CheckAssetBundles();
    }

    /// <summary>Reconciles the pack files with their markers, then shows the game marker's state.</summary>
    public void CheckAssetBundles()
    {
        for (var part = 0; part < Count; part++)
        {
            if (!Context.IsHasGamePath(GameID, part))
            {
                DeleteMarkers(part);
            }
            else if (Settings.GetInt(GameDownloadService.PartMarker(GameID, part)) != 1 && !GameDownloadService.IsDownloading(GameID))
            {
                // a part file without its marker is a download that did not finish
                try
                {
                    Context.DelGamePath(GameID, part);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Error("pack part " + GameID + "_" + part + " could not be removed: " + ex.Message);
                }
                DeleteMarkers(part);
            }
        }
        GameStatus = Settings.GetInt(GameDownloadService.GameMarker(GameID));
        switch (GameStatus)
        {
            case 2:
                if (Img is not null) Img.Sprite = ImageDisenable;
                break;
            case 1:
                if (Img is not null) Img.Sprite = ImageEnable;
                ImageDowmLoad?.SetActive(false);
                prgTxt?.Object.SetActive(false);
                prgImg?.Object.SetActive(false);
                break;
            case 0:
                if (Img is not null) Img.Sprite = ImageDisenable;
                ImageDowmLoad?.SetActive(true);
                break;
        }
    }

    private void DeleteMarkers(int part)
    {
        Settings.DeleteKey(GameDownloadService.GameMarker(GameID));
        Settings.DeleteKey(GameDownloadService.PartMarker(GameID, part));
    }

    /// <summary>The tile's button: a toast while downloading, the game when ready, else the download dialog.</summary>
    public virtual void OnClick()
    {
        if (GameDownloadService.IsDownloading(GameID))
        {
            MessagePanel.ShowMessage(DownloadingText, new Color(0, 0, 0, 1));
            return;
        }
        if (GameStatus == 1)
        {
            StartRoutine(Loading());
            return;
        }
        ShowDialog();
    }

    /// <summary>Opens the download dialog (or reuses the open one) and asks for the download size.</summary>
    public void ShowDialog()
    {
        CheckAssetBundles();
        if (!DialogExists())
        {
            isDownPanel = null;
            Log.Info("UseUIConfig.IsDownPanelPath" + UseUIConfig.IsDownPanelPath);
            var parent = World.Current.Find(DialogParentPath);
            if (parent is null)
            {
                Log.Error("download dialog: no scene object at " + DialogParentPath + "; not shown");
                return;
            }
            var template = string.IsNullOrEmpty(UseUIConfig.IsDownPanelPath) ? null : Resources.LoadTemplate(UseUIConfig.IsDownPanelPath);
            if (template is null)
            {
                Log.Error("download dialog: no resource \"" + UseUIConfig.IsDownPanelPath + "\"; not shown");
                return;
            }
            var made = template.Instantiate(parent);
            var panel = made.GetComponent<IsDownPanel>();
            if (panel is null)
            {
                Log.Error("download dialog: \"" + UseUIConfig.IsDownPanelPath + "\" has no IsDownPanel");
                SceneObject.Destroy(made);
                return;
            }
            panel.OnOK += StartDownLoad;
            panel.OnCancel += CancelDownLoad;
            isDownPanel = panel;
        }
        if (Config.IS_TEST_UPDATE)
        {
            SetDialogText(string.Format(CultureInfo.InvariantCulture, AskText, MegabytesText(ComputeAllLength())));
            return;
        }
        SetDialogText(AskWhileMeasuringText);
        if (_sizeQuery is { IsRunning: true }) _sizeQuery.Stop();
        _sizeQuery = StartRoutine(FillDialogSize());
    }

    private bool DialogExists() => isDownPanel is { IsDestroyed: false, IsDestroy: false, Object.IsDestroyed: false };

    private void SetDialogText(string text)
    {
        if (isDownPanel?.Txt is { } txt) txt.Value = text;
    }

    /// <summary>Megabytes as the dialog writes them: two decimals after a point, whatever the machine's number format (the sizes are read the same way).</summary>
    private static string MegabytesText(double megabytes) => megabytes.ToString("0.00", CultureInfo.InvariantCulture) + "MB";

    private static void CancelDownLoad(SceneObject dialog) => GlobalData.Instance.ClearActiveUrlParams();

    /// <summary>The dialog's confirm: hands the game's parts to the download service.</summary>
    public void StartDownLoad(SceneObject dialog) => GameDownloadService.Begin(this, Count);

    /// <summary>Megabytes of the missing parts from the sizes the pack list stored ("12.5MB", "512KB").</summary>
    public float ComputeAllLength()
    {
        var sum = 0f;
        for (var part = 0; part < Count; part++)
        {
            if (Context.IsHasGamePath(GameID, part)) continue;
            var text = GlobalPlayerPrefsUtils.Instance.GetGameDownSize(GameID, part);
            var megabytes = text.Replace("MB", "", StringComparison.Ordinal);
            Log.Info("包的MD：" + megabytes);
            if (ParseFloat(megabytes) is { } mb) sum += mb;
            else if (ParseFloat(text.Replace("KB", "", StringComparison.Ordinal)) is { } kb) sum += kb / 1024;
        }
        return sum;
    }

    private static float? ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>Asks the web site's pack folder for the length of every missing part and writes the total into the open dialog.</summary>
    public IEnumerator FillDialogSize()
    {
        var bytes = 0d;
        for (var part = 0; part < Count; part++)
        {
            if (Context.IsHasGamePath(GameID, part)) continue;
            var address = Context.GetGameDownloadUrl(GameID, part);
            if (string.IsNullOrEmpty(address)) continue;
            long? length = null;
            yield return PackHead.ContentLength(address, l => length = l);
            if (length is { } l) bytes += l;
        }
        double megabytes = bytes / 1048576;
        if (megabytes <= 0) megabytes = ComputeAllLength();
        if (DialogExists()) SetDialogText(string.Format(CultureInfo.InvariantCulture, AskText, MegabytesText(megabytes)));
    }

    /// <summary>Runs <see cref="LoadAssetsBundle"/> to its end.</summary>
    public IEnumerator DownloadPackForService(int index)
    {
        yield return LoadAssetsBundle(index);
    }

    public bool IsPackLoadedForService(int index) => IsPackLoaded(index);

    public const string StalledLog = "资源下载停滞15秒，放弃本次尝试：";
    public const string LoadedLog = "资源加载成功";
    public const string RetryLog = "资源加载重试第";

    /// <summary>Tries per pack part of a tile's own part loading.</summary>
    public const int PartAttempts = 3;

    /// <summary>A part load whose byte count stands still for longer than this is given up.</summary>
    public const double StallSeconds = 15;

    /// <summary>The pause before another try of a part.</summary>
    public const double RetryPauseSeconds = 2;

    /// <summary>A pack part failed in all its tries; reset before the packs load.</summary>
    public bool loadAssetFailed;

    /// <summary>The last load failure: the error, " | " and the address.</summary>
    public string? lastAssetError;

    /// <summary>
    /// Loads pack part <paramref name="part"/> into <paramref name="slots"/> unless the slot holds a pack
    /// already, reporting its progress to the download service and the tile: up to
    /// <see cref="PartAttempts"/> tries, <see cref="RetryPauseSeconds"/> apart, a try whose bytes stand still
    /// for <see cref="StallSeconds"/> given up. After the last failed try <see cref="loadAssetFailed"/> is set.
    /// </summary>
    protected IEnumerator LoadPartWithRetries(Pack?[] slots, int part)
    {
        if (part < 0 || part >= slots.Length)
        {
            Log.Error("[" + GetType().Name + "] no pack part " + part);
            yield break;
        }
        if (slots[part] is not null) yield break;
        var address = Context.GetGameLoadPath(GameID, part);
        for (var attempt = 1; ; attempt++)
        {
            yield return GameDownloadService.ProbePartSize(address);
            var request = PackLoadRequest.Start(address);
            try
            {
                var lastBytes = 0L;
                var lastChange = Time.UnscaledElapsed;
                while (!request.IsDone)
                {
                    var bytes = request.DownloadedBytes;
                    if (bytes != lastBytes)
                    {
                        lastBytes = bytes;
                        lastChange = Time.UnscaledElapsed;
                        ShowPartProgress(GameDownloadService.PartProgressOf(address, request));
                    }
                    else if (Time.UnscaledElapsed - lastChange > StallSeconds)
                    {
                        Log.Error(StalledLog + address);
                        request.Abort();
                        break;
                    }
                    yield return null;
                }
                if (request.IsSuccess && request.Pack is { } pack)
                {
                    ShowPartProgress(GameDownloadService.PartProgressOf(address, request)); // the bytes of the last frame
                    slots[part] = pack;
                    Log.Info(LoadedLog);
                    yield break;
                }
                var error = request.Error ?? "";
                Log.Error(error + "---" + address + " (attempt " + attempt.ToString(CultureInfo.InvariantCulture) + "/" + PartAttempts.ToString(CultureInfo.InvariantCulture) + ")");
                lastAssetError = error + " | " + address;
            }
            finally
            {
                request.Dispose();
            }
            if (attempt >= PartAttempts)
            {
                loadAssetFailed = true;
                yield break;
            }
            Log.Info(RetryLog + attempt.ToString(CultureInfo.InvariantCulture) + "次：" + address);
            yield return Wait.RealSeconds(RetryPauseSeconds);
        }
    }

    /// <summary>A part's progress: to the download service, and on the tile while no download runs.</summary>
    protected void ShowPartProgress(float progress)
    {
        GameDownloadService.ReportPartProgress(GameID, progress);
        if (GameDownloadService.IsDownloading(GameID)) return;
        if (prgImg is not null) prgImg.FillAmount = progress;
        if (prgTxt is not null)
            prgTxt.Value = ((int)Math.Round(progress * 100d, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The loading overlay of an enter: no time-out, no hiding on a touch (it goes with the lobby scene).</summary>
    protected static LoadingPanel? ShowEnterOverlay()
    {
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is null) return null;
        overlay.IsTimeOut = false;
        overlay.IsHide = false;
        return overlay;
    }

    /// <summary>Hides the enter's overlay when it is still there.</summary>
    protected static void HideEnterOverlay(LoadingPanel? overlay)
    {
        if (overlay is { IsDestroyed: false, IsDestroy: false, Object.IsDestroyed: false }) overlay.Hide();
    }

    /// <summary>
    /// When the enter got no reply (<paramref name="failureText"/> holds what the player is told then, see
    /// <c>GameEnter.FailureText</c>), hides the overlay, tells the player why and gives true; false when the
    /// reply came (whether it says success is the caller's to read).
    /// </summary>
    protected static bool EnterFailed(string? failureText, LoadingPanel? overlay)
    {
        if (failureText is null) return false;
        HideEnterOverlay(overlay);
        MessagePanel.ShowErrorMessage(failureText);
        return true;
    }

    /// <summary>The built-in toast under "Canvas", closing on the next touch.</summary>
    public static void ShowFixedToast(string text)
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null) return;
        toast.IsHide = true;
        if (toast.Txt is { } txt) txt.Value = text;
    }

    protected override void Update()
    {
        var task = GameDownloadService.Get(GameID);
        if (task is null) return;
        if (task.Done)
        {
            GameDownloadService.Clear(GameID);
            CheckAssetBundles();
            return;
        }
        if (task.Failed)
        {
            GameDownloadService.Clear(GameID);
            CheckAssetBundles();
            MessagePanel.ShowErrorMessage(DownloadFailedText);
            return;
        }
        if (ImageDowmLoad is { ActiveSelf: true }) ImageDowmLoad.SetActive(false);
        var overall = task.Overall;
        if (prgImg is not null)
        {
            if (!prgImg.Object.ActiveSelf) prgImg.Object.SetActive(true);
            prgImg.FillAmount = overall;
        }
        if (prgTxt is not null)
        {
            if (!prgTxt.Object.ActiveSelf) prgTxt.Object.SetActive(true);
            prgTxt.Value = ((int)Math.Round(overall * 100d, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
