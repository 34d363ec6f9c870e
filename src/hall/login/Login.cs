using System.Collections;
using Assets.Code;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Video;
using Game.Download;
using Game.Lua;

namespace Game.Login;

/// <summary>
/// The login scene's component: it holds the scene's panels and controls and drives the components that
/// do the work. When it wakes it adds the scripts' module loader and starts the checks before sign-in
/// (<see cref="LoginVersionCheck"/>: network, app version, then the app update of
/// <see cref="InstallerDownload"/> or the user-centre file set); at start it sets up the panels (the
/// <see cref="SignInPanel"/>, the <see cref="PasswordResetPanel"/>, the message box), loads the script
/// framework's modules and starts the <see cref="PackListFetch"/>. The status line is the
/// <see cref="LoginStatusLine"/>.
/// </summary>
public class Login : Component
{
    // ---- the checks before sign-in and the app update ---------------------------------------------

    public const string CheckingText = "正在检查版本更新";
    public const string NoNetworkText = "当前没有网络";
    public const string NetworkErrorText = "网络异常";
    public const string CheckFailedText = "检查更新失败，即将退出游戏";
    public const string UpdateFailedText = "更新失败";
    public const string DownloadingText = "正在下载更新…";
    public const string DownloadInBrowserText = "下载失败，请在浏览器中完成更新";
    public const string VersionPath = "/update/version.js?id=";
    public const string InstallerFolder = "data";
    public const string InstallerFile = "temp.apk";
    public const string PartialSuffix = ".partial";
    public const string MutePrintChunk = "print = function() end   ";
    public const float TipStepSeconds = 0.3f;
    public const float QuitDelaySeconds = 3f;
    public const float RetryDelaySeconds = 2f;

    /// <summary>The Lua chunk "LoadPublicMoudle": the framework modules and the four core globals, in order.</summary>
    public const string LoadPublicModules = LuaModuleLoader.PublicModules;

    // ---- the pack-list fetch ----------------------------------------------------------------------

    public const string UpdatePlatform = "Android";
    public const double UpdateTimeoutSeconds = 15;

    // ---- sign-in ----------------------------------------------------------------------------------

    public const string EmptyAccountText = "账号密码不得为空！";
    public const string SignInNetworkErrorText = "网络错误,请重试";
    public const string ForgetText = "忘记密码请联系客服处理";
    public const string KeyErrorLog = "key error";

    public const string LoginSaveKey = "Login_Save";
    public const string LoginUserKey = "loginUser";
    public const string LoginPassKey = "Login_Pass";
    public const string PhoneRegionKey = "PhoneRegion";
    public const string LoginAccountKey = "LoginAccount";
    public const string AccountKey = "Account";
    public const string PurgedKey = "Login_PwdStoreCleaned";
    public const string OldPasswordKey = "Password";

    /// <summary>The scene object of the dispatcher, which gets the push controller and the marquee after the first sign-in.</summary>
    public const string LoomObjectName = "Loom";

    // ---- password reset ---------------------------------------------------------------------------

    public const string PasswordsDifferText = "两次密码输入不一致";
    public const string PhoneMissingText = "请先输入手机号码";
    public const string TooFastText = "频繁点击";
    public const string ResetNetworkErrorText = "网络异常";
    public const string EmptyFieldText = "不得输入空内容";
    public const string PasswordChangedText = "更换成功";

    /// <summary>Seconds the code button stays away after a code was sent.</summary>
    public const int CodeCooldownSeconds = 60;

    /// <summary>The time-out of the password change.</summary>
    public const double ChangePasswordTimeoutSeconds = 3;

    // ---- the update panel, the app-update box and the screen (set on the scene) -------------------

    public SceneObject? update_panel;
    public Text? update_Text;
    public Slider? update_slider;
    public SceneObject? updateAppObj;
    public Button? update_enter_Btn;
    public Button? update_pass_Btn;
    public SceneObject? updateSlider_Obj;
    public Slider? update_Slider;
    public Text? progress_Text;
    public Button? notice_Btn;
    public SceneObject? notice_Obj;
    public Button? notice_Close_Btn;
    public Button? ment_Btn;
    public SceneObject? ment_Obj;
    public Button? ment_Close_Btn;
    public Text? version_Text;
    public VideoPlayer? videoPlayer;
    public RawImage? video_RawImage;
    public SceneObject? video_mask;

    // ---- the message box (set on the scene) -------------------------------------------------------

    public SceneObject? msgPanel;
    public Text? msg_Text;
    public Button? msg_Btn;

    // ---- the login panel (set on the scene) -------------------------------------------------------

    public SceneObject? login_Panel;
    public InputField? user_Input;
    public InputField? pass_Input;
    public Toggle? remeber_Toggle;
    public Button? login_Btn;
    public Button? forget_Btn;

    /// <summary>The saved accounts; each row's remove control calls <see cref="DropDownItemAddListener"/> with the row.</summary>
    public Dropdown? num_Drop;

    /// <summary>The phone region of the login panel; only its index is stored.</summary>
    public Dropdown? areaCode_Drop;

    /// <summary>Opens the password-reset panel; what it does is wired on the scene.</summary>
    public Button? change_Btn;

    // ---- the password-reset panel (set on the scene) ----------------------------------------------

    public SceneObject? forget_Panel;

    /// <summary>The phone region of the reset panel; its caption carries the dial prefix after a "+".</summary>
    public Dropdown? forget_area_drop;

    public InputField? forget_Phone_Input;
    public InputField? forget_verifyCode_Input;
    public InputField? forget_pass_Input;
    public InputField? forget_rePass_Input;
    public Button? getVerifyCode_Btn;
    public Button? forget_enter_Btn;
    public Button? forget_pass_Btn;

    /// <summary>The countdown shown in place of <see cref="getVerifyCode_Btn"/>.</summary>
    public SceneObject? sixty;

    public Text? sixty_Text;

    // ---- the components (each instance makes its own) ---------------------------------------------

    [NonCloned] private readonly LoginStatusLine _status;
    [NonCloned] private readonly LoginVersionCheck _versionCheck;
    [NonCloned] private readonly InstallerDownload _installer;
    [NonCloned] private readonly SignInPanel _signIn;
    [NonCloned] private readonly PasswordResetPanel _reset;

    public Login()
    {
        _status = new LoginStatusLine(this);
        _versionCheck = new LoginVersionCheck(this);
        _installer = new InstallerDownload(this);
        _signIn = new SignInPanel(this);
        _reset = new PasswordResetPanel(this);
    }

    /// <summary>The status line of the update panel.</summary>
    public LoginStatusLine Status => _status;

    /// <summary>The network wait, the version check and the hot update.</summary>
    public LoginVersionCheck VersionCheck => _versionCheck;

    /// <summary>The app update of the app-update box.</summary>
    public InstallerDownload Installer => _installer;

    /// <summary>The login panel.</summary>
    public SignInPanel SignInPanel => _signIn;

    /// <summary>The password-reset panel.</summary>
    public PasswordResetPanel PasswordReset => _reset;

    /// <summary>Whether this is a debug build (the engine log is on exactly then).</summary>
    internal bool DebugBuild { get; set; } = Config.DEBUG;

    /// <summary>Whether this scene runs as the update mode does; the build's switch by default.</summary>
    internal bool UpdateMode { get; set; } = AppConst.UpdateMode;

    /// <summary>True when the device has no network at all.</summary>
    public bool verifyNetwork => Platform.Reachability.Current == NetworkReachability.NotReachable;

    // ---- the scene's start ------------------------------------------------------------------------

    protected override void Awake()
    {
        LuaModuleLoader.AddToSharedRuntime(UpdateMode);
        Log.Enabled = DebugBuild;
        if (!DebugBuild) LuaModuleLoader.RunChunk(MutePrintChunk, "print");
        Screen.SleepTimeout = Screen.NeverSleep;
        BuildKeyMap();
        update_panel?.SetActive(true);
        login_Panel?.SetActive(false);
        StartRoutine(CheckAsset());
    }

    protected override void Start()
    {
        PurgeStoredPasswords();
        SetUpPanels();
        LuaModuleLoader.RunChunk(LoadPublicModules, LuaModuleLoader.PublicModulesChunkName);
        StartRoutine(GetUpdateData());
    }

    private void SetUpPanels()
    {
        notice_Btn?.OnClick.AddListener(() => ShowOnTop(notice_Obj));
        notice_Close_Btn?.OnClick.AddListener(() => notice_Obj?.SetActive(false));
        ment_Btn?.OnClick.AddListener(() => ShowOnTop(ment_Obj));
        ment_Close_Btn?.OnClick.AddListener(() => ment_Obj?.SetActive(false));
        if (version_Text is not null) version_Text.Value = Application.Version;
        InitLoginPanel();
        InitForgetPanel();
        msg_Btn?.OnClick.AddListener(() => msgPanel?.SetActive(false));
        update_pass_Btn?.OnClick.AddListener(QuitApp);
        update_enter_Btn?.OnClick.AddListener(_installer.Begin);
    }

    /// <summary>Shows a panel of the screen above everything else on it, where it takes the touches.</summary>
    internal static void ShowOnTop(SceneObject? panel)
    {
        if (panel is null || panel.IsDestroyed) return;
        panel.SetActive(true);
        panel.SetAsLastSibling();
    }

    internal static void QuitApp() => Platform.Quit.RequestQuit();

    /// <summary>Shows <paramref name="str"/> in the message box.</summary>
    public void MessageShow(string str)
    {
        msg_Text?.Value = str;
        ShowOnTop(msgPanel);
    }

    /// <summary>Uncovers the background video half a second after it starts; the scene may start it.</summary>
    public IEnumerator ShowVideo()
    {
        yield return Wait.Seconds(0.5);
        video_mask?.SetActive(false);
    }

    // ---- the status line ----------------------------------------------------------------------------

    /// <summary>Keeps the status-line animation running.</summary>
    public bool tip_Enable { get => _status.Animating; set => _status.Animating = value; }

    /// <summary>The status-line animation (see <see cref="LoginStatusLine.Animate"/>).</summary>
    public void TipAni(string text) => _status.Animate(text);

    /// <summary>The running status-line animation, if any (tests).</summary>
    internal Routine? TipRoutine => _status.Animation;

    // ---- the checks before sign-in ------------------------------------------------------------------

    /// <summary>Waits for a network, runs the update mode's script step, then starts the version check.</summary>
    public IEnumerator CheckAsset() => _versionCheck.CheckAsset();

    /// <summary>Fetches version.js and leads to the app-update box or the login panel.</summary>
    public IEnumerator CheckVersion() => _versionCheck.CheckVersion();

    /// <summary>The address of the app-version document; its number changes with every request.</summary>
    public static string VersionUrl() => LoginVersionCheck.VersionUrl();

    internal static string DownloadProgressText(int current, int all, float progress) =>
        LoginVersionCheck.DownloadProgressText(current, all, progress);

    internal static string UnpackProgressText(float progress) => LoginVersionCheck.UnpackProgressText(progress);

    // ---- the installer download -------------------------------------------------------------------

    /// <summary>The installer address, from version.js.</summary>
    public string updateUrl { get => _installer.Url; set => _installer.Url = value; }

    // the download's state: the length received, the expected total once known, the failed attempts and their limit
    public long existingLength { get => _installer.ExistingLength; set => _installer.ExistingLength = value; }
    public long totalSize { get => _installer.TotalSize; set => _installer.TotalSize = value; }
    public bool hasSize { get => _installer.HasSize; set => _installer.HasSize = value; }
    public int retryCount { get => _installer.RetryCount; set => _installer.RetryCount = value; }
    public int maxRetry { get => _installer.MaxRetry; set => _installer.MaxRetry = value; }

    /// <summary>The folder of the installer files, under the temporary cache folder.</summary>
    public static string InstallerFolderPath => InstallerDownload.FolderPath;

    /// <summary>The installer download (see <see cref="InstallerDownload.Run"/>).</summary>
    public IEnumerator DownloadApp() => _installer.Run();

    /// <summary>The running installer download, if any (tests).</summary>
    internal Routine? DownloadRoutine => _installer.Routine;

    /// <summary>A byte count as B, KB, MB or GB (two decimals above bytes).</summary>
    public static string FormatSize(long bytes) => InstallerDownload.FormatSize(bytes);

    // ---- scripts and pack lists -------------------------------------------------------------------

    /// <summary>
    /// The module loader: the path is split after "LuaScripts" into pack and asset, and the script's
    /// bytes are asked of the resource manager. Null when this loader does not have the module.
    /// </summary>
    public byte[]? LoadLuaFromAssetbundle(ref string filePath) => LuaModuleLoader.Load(ref filePath, UpdateMode);

    /// <summary>The fetch of every sub-game's pack list (see <see cref="PackListFetch.Run"/>).</summary>
    public IEnumerator GetUpdateData() => PackListFetch.Run();

    // ---- the login panel ----------------------------------------------------------------------------

    /// <summary>A sign-in request is running.</summary>
    public bool login_Again { get => _signIn.Busy; set => _signIn.Busy = value; }

    /// <summary>The saved account names, in the order they were saved; every value is the empty text.</summary>
    public OrderedDictionary<string, string> phoneNum { get => _signIn.SavedNames; set => _signIn.SavedNames = value; }

    /// <summary>The option of <see cref="num_Drop"/> that shows each saved name.</summary>
    public Dictionary<string, Dropdown.OptionData> optionData { get => _signIn.Options; set => _signIn.Options = value; }

    /// <summary>Settings keys by alias (see <see cref="BuildKeyMap"/>).</summary>
    public Dictionary<string, string> key { get => _signIn.Keys; set => _signIn.Keys = value; }

    /// <summary>Makes the alias map of the login's settings keys (when the object wakes).</summary>
    public void BuildKeyMap() => _signIn.BuildKeyMap();

    /// <summary>The one-time purge of passwords stored by earlier versions, first thing at start.</summary>
    public void PurgeStoredPasswords() => SignInPanel.PurgeStoredPasswords();

    /// <summary>Sets up the login panel from the store (after the purge).</summary>
    public void InitLoginPanel() => _signIn.Init();

    /// <summary>Shows the login panel and its button once the version check has let the player in.</summary>
    public void ShowLoginPanel() => _signIn.Show();

    /// <summary>The sign-in (started by <see cref="login_Btn"/>).</summary>
    public IEnumerator SignIn() => _signIn.SignIn();

    /// <summary>Removes a saved account; the scene calls it from the remove control of a row of <see cref="num_Drop"/>.</summary>
    public void DropDownItemAddListener(SceneObject go) => _signIn.RemoveSavedAccount(go);

    // ---- the password-reset panel -------------------------------------------------------------------

    /// <summary>An SMS-code request is running.</summary>
    public bool reClick_GetVerify { get => _reset.CodeBusy; set => _reset.CodeBusy = value; }

    /// <summary>A password change is running.</summary>
    public bool reClick_Forget { get => _reset.ChangeBusy; set => _reset.ChangeBusy = value; }

    /// <summary>The dial prefix of a region caption (see <see cref="PasswordResetPanel.GetAreaCode"/>).</summary>
    public static string GetAreaCode(string? area) => PasswordResetPanel.GetAreaCode(area);

    /// <summary>Sets up the password-reset panel (at start).</summary>
    public void InitForgetPanel() => _reset.Init();

    /// <summary>Hides the reset panel, puts its region back to the first entry and empties its four fields.</summary>
    public void CloseForgetPanel() => _reset.Close();

    /// <summary>Asks for an SMS code for the phone typed in the panel.</summary>
    public IEnumerator GetVerifyCode() => _reset.GetVerifyCode();

    /// <summary>Sets the new password with the SMS code.</summary>
    public IEnumerator ChangePassword() => _reset.ChangePassword();
}
