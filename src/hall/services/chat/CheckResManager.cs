using System.Collections;
using System.Globalization;
using Assets.Code;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Download;
using Game.Load;
using Game.Lua;

namespace Game.Chat;

/// <summary>
/// Entry of the chat-room launcher scene: portrait screen, a network check, the chat scene's file set
/// brought up to date, then the chat room's Lua program started on a Lua host added to the scene's
/// root. It removes itself once the chat room has started.
/// </summary>
public class CheckResManager : FileSetUpdater
{
    public const string Code = "Scene_LTS";
    public const string NoNetwork = "当前没有网络！";
    public const string StartCode = "require('Scene_LTS/LuaScripts/Main') Main()";
    public const string CheckRoutineName = "CheckExtractResource";

    private static CheckResManager? s_instance;

    public Text? text;
    public SceneObject? tipGo;
    public Text? tipText;
    public Button? enter_Btn;
    public Button? quit_Btn;
    public bool isUpdateDone;

    private Routine? _check;

    public static CheckResManager Instance
    {
        get
        {
            if (s_instance is null || s_instance.IsDestroyed)
                s_instance = new SceneObject("CheckResManager").AddComponent<CheckResManager>();
            return s_instance;
        }
    }

    protected override void Awake()
    {
        Time.TargetFrameRate = 45;
        s_instance = this;
        Screen.Orientation = ScreenOrientation.Portrait;
        Log.Enabled = Config.DEBUG;
        if (!Config.DEBUG)
            LuaProgram.luaEnv?.DoString(LuaProgram.MutePrintChunk, "print");
        Screen.SleepTimeout = Screen.NeverSleep;
        ResetTables();
    }

    protected override bool LongSizes => true;

    protected override bool LogsListSteps => false;

    protected override void Start()
    {
        quit_Btn?.OnClick.AddListener(() => Platform.Quit.RequestQuit());
        enter_Btn?.OnClick.AddListener(OnConfirm);
        StartCheck();
    }

    private bool _programStarted;

    private static bool NetworkReachable => Platform.Reachability.Current != NetworkReachability.NotReachable;

    private void StartCheck()
    {
        StopRoutine(_check);
        _check = StartRoutine(CheckExtractResource());
    }

    /// <summary>The check: with a network, the asset check; without, the tip.</summary>
    public IEnumerator CheckExtractResource()
    {
        if (NetworkReachable)
        {
            StartRoutine(WatchNetwork());
            // the run belongs to the launcher: it ends when the launcher goes
            StartRoutine(UpdateFile(Code,
                OnResourceInited,
                (current, all, fraction) => SetStatus(DownloadText(current, all, fraction)),
                value => SetStatus(UnpackText(value)),
                _ => StartCheck()));
        }
        else
        {
            ShowTip(NoNetwork);
        }
        yield break;
    }

    /// <summary>The download progress line: file number, file count and the fraction as the updater reports it.</summary>
    internal static string DownloadText(int current, int all, float fraction) =>
        string.Format(CultureInfo.InvariantCulture, "（{0}/{1}）  {2}%", current, all, (fraction * 100).ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>The unpack progress line; the reported value is capped at 1, so it never shows more than 100.00%.</summary>
    internal static string UnpackText(float value) =>
        string.Format(CultureInfo.InvariantCulture, "正在解压...   {0}%", (Math.Min(value, 1f) * 100).ToString("0.00", CultureInfo.InvariantCulture));

    private void SetStatus(string status)
    {
        if (text is not null)
            text.Value = status;
    }

    private void ShowTip(string message)
    {
        Log.Info(message);
        if (tipText is not null)
            tipText.Value = message;
        tipGo?.SetActive(true);
    }

    private IEnumerator WatchNetwork()
    {
        while (!isUpdateDone && (tipGo is null || !tipGo.ActiveSelf))
        {
            if (!NetworkReachable)
            {
                ShowTip(NoNetwork);
                StopAllRoutines();
                StopDownloads();
                yield break;
            }
            yield return null;
        }
    }

    private void OnConfirm()
    {
        tipGo?.SetActive(false);
        if (tipText is not null && tipText.Value == NoNetwork)
            StartCheck();
    }

    /// <summary>The update is done: in the update mode the set's manifest is read first.</summary>
    public void OnResourceInited()
    {
        if (UpdateMode)
            ResourcesManager.Instance.Initialize(Code, OnInitialize);
        else
            OnInitialize();
    }

    /// <summary>Starts the chat room's Lua program on a Lua host on the root of this hierarchy.</summary>
    public void OnInitialize()
    {
        // A check started again by a failed one can end before this launcher goes: the program starts once.
        if (_programStarted) return;
        _programStarted = true;
        Log.Info("资源初始化结束");
        LuaProgram.luaStartCode = StartCode;
        var root = Object;
        while (root.Parent is not null)
            root = root.Parent;
        root.AddComponent<LuaProgram>();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
        base.OnDestroy();
    }
}
