using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Assets.Code;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Video;
using Game.Default;
using Game.Download;
using Game.Load;
using Game.Lua;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The login scene's component. Before the player may sign in it waits for a network, asks the web
/// API host for the newest app version ("version.js") and then either makes the player take the app
/// update (a resumable installer download) or brings the user-centre file set up to date and shows
/// the login panel. It also carries the scene's message box and status line and adds the module
/// loader through which the scripts find their sources.
/// </summary>
public partial class Login : Component
{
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
    public const string LoadPublicModules =
        "local load = function(name)\n" +
        "  local loaded = package.loaded[name]\n" +
        "  if loaded ~= nil then return loaded end\n" +
        "  return require(name)\n" +
        "end\n" +
        "load('LuaScripts/PureMVC/class')\n" +
        "load('LuaScripts/PureMVC/UtilLua/UIBase')\n" +
        "load('LuaScripts/PureMVC/UtilLua/Extension')\n" +
        "load('LuaScripts/PureMVC/UtilLua/Global')\n" +
        "Controller = Controller or load('LuaScripts/PureMVC/Core/Controller')\n" +
        "Model = Model or load('LuaScripts/PureMVC/Core/Model')\n" +
        "View = View or load('LuaScripts/PureMVC/Core/View')\n" +
        "Notification = Notification or load('LuaScripts/PureMVC/Patterns/Observer/Notification')\n" +
        "load('LuaScripts/PureMVC/UtilLua/ComponentOperation')\n" +
        "load('LuaScripts/PureMVC/UtilLua/luaJson')\n" +
        "load = nil\n";

    private static LuaRuntime? s_loaderRuntime;

    public SceneObject? update_panel;
    public Text? update_Text;
    public Slider? update_slider;
    public bool tip_Enable;
    public SceneObject? updateAppObj;
    public Button? update_enter_Btn;
    public Button? update_pass_Btn;
    public SceneObject? updateSlider_Obj;
    public Slider? update_Slider;
    public Text? progress_Text;
    public string updateUrl = "";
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
    // the installer download's state
    public long existingLength;
    public long totalSize;
    public bool hasSize;
    public int retryCount;
    public int maxRetry = 3;

    private Routine? _tip;
    private Routine? _download;

    /// <summary>Whether this is a debug build (the engine log is on exactly then).</summary>
    internal bool DebugBuild { get; set; } = Config.DEBUG;

    /// <summary>Whether this scene runs as the update mode does; the build's switch by default.</summary>
    internal bool UpdateMode { get; set; } = AppConst.UpdateMode;

    /// <summary>True when the device has no network at all.</summary>
    public bool verifyNetwork => Platform.Reachability.Current == NetworkReachability.NotReachable;

    /// <summary>The running status-line animation, if any (tests).</summary>
    internal Routine? TipRoutine => _tip;

    /// <summary>The running installer download, if any (tests).</summary>
    internal Routine? DownloadRoutine => _download;

    protected override void Awake()
    {
        AddLuaLoader();
        Log.Enabled = DebugBuild;
        if (!DebugBuild) RunChunk(MutePrintChunk, "print");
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
        RunChunk(LoadPublicModules, "LoadPublicMoudle");
        StartRoutine(GetUpdateData());
    }

    /// <summary>Shows a panel of the screen above everything else on it, where it takes the touches.</summary>
    internal static void ShowOnTop(SceneObject? panel)
    {
        if (panel is null || panel.IsDestroyed) return;
        panel.SetActive(true);
        panel.SetAsLastSibling();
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
        update_enter_Btn?.OnClick.AddListener(OnUpdateEnter);
    }

    /// <summary>The update button: the progress group, then the installer download (once at a time).</summary>
    private void OnUpdateEnter()
    {
        updateSlider_Obj?.SetActive(true);
        if (update_Slider is not null) update_Slider.Value = 0;
        if (progress_Text is not null) progress_Text.Value = DownloadingText;
        if (_download is { IsRunning: true }) return;
        _download = StartRoutine(DownloadApp());
    }

    // ---- status line ------------------------------------------------------------------------------

    /// <summary>
    /// Animates the status line: the text with one, two and three dots, 0.3 s each, cycle after cycle
    /// while <see cref="tip_Enable"/> stays set. A new animation ends the one that was running.
    /// </summary>
    public void TipAni(string text)
    {
        StopRoutine(_tip);
        _tip = StartRoutine(TipAnimation(text));
    }

    private IEnumerator TipAnimation(string text)
    {
        tip_Enable = true;
        while (true)
        {
            for (var dots = 1; dots <= 3; dots++)
            {
                if (update_Text is not null) update_Text.Value = text + new string('.', dots);
                yield return Wait.Seconds(TipStepSeconds);
            }
            if (!tip_Enable) yield break;
        }
    }

    // ---- asset and version checks -----------------------------------------------------------------

    /// <summary>Waits for a network, runs the update mode's script step, then starts the version check.</summary>
    public IEnumerator CheckAsset()
    {
        while (true)
        {
            TipAni(CheckingText);
            if (!verifyNetwork) break;
            tip_Enable = false;
            MessageShow(NoNetworkText);
            TipAni(NetworkErrorText);
            while (verifyNetwork) yield return null;
            tip_Enable = false; // a network came up: the check begins again
        }
        if (UpdateMode) yield return RunUpdateScript();
        tip_Enable = false;
        StartRoutine(CheckVersion());
    }

    /// <summary>
    /// The update mode's script: the newest entry of the "Common" file list, fetched and run as the
    /// chunk "chunk" when its MD5 is the one the list gives. Any other outcome skips it.
    /// </summary>
    private IEnumerator RunUpdateScript()
    {
        var url = WebClient.CreateUrl("Update", new JObject
        {
            ["Game"] = "Common",
            ["Platform"] = "Android",
            ["Version"] = "0.0.0",
        });
        HttpResponse? list = null;
        yield return RecordRequest.Get(url, r => list = r);
        if (list is not { IsSuccess: true } || ScriptEntry(list.Text) is not var (md5, path)) yield break;
        HttpResponse? script = null;
        yield return RecordRequest.Get(path, r => script = r);
        if (script is not { IsSuccess: true }) yield break;
        var digest = Convert.ToHexStringLower(MD5.HashData(script.Body));
        if (!string.Equals(digest, md5.ToLowerInvariant(), StringComparison.Ordinal)) yield break;
        RunChunk(Encoding.UTF8.GetString(script.Body), SceneJumps.ChunkName);
    }

    /// <summary>"MD5" and "Path" of the last entry of a successful reply's "data"; none when the reply is anything else.</summary>
    private static (string Md5, string Path)? ScriptEntry(string body)
    {
        try
        {
            if (JToken.Parse(body) is not JObject reply || reply["state"]?.Type != JTokenType.Integer || (int)reply["state"]! != 1) return null;
            if (reply["data"] is not JArray { Count: > 0 } data || data[^1] is not JObject last) return null;
            var md5 = (string?)last["MD5"];
            var path = (string?)last["Path"];
            return md5 is null || string.IsNullOrEmpty(path) ? null : (md5, path);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The address of the app-version document; its number changes with every request.</summary>
    public static string VersionUrl()
    {
        var seconds = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        return ClientConfig.QuorvexAPI_Base + VersionPath + seconds.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fetches version.js. An older installed app gets the app-update box; otherwise the user-centre
    /// file set is brought up to date and the login panel shown. A document that cannot be fetched or
    /// read ends the app 3 s after the message.
    /// </summary>
    public IEnumerator CheckVersion()
    {
        var url = VersionUrl();
        Log.Info("检查版本更新  " + url);
        HttpResponse? response = null;
        yield return RecordRequest.Get(url, r => response = r);
        if (response is not { IsSuccess: true })
        {
            Log.Error("请求失败: " + (response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
            yield return QuitAfterMessage();
            yield break;
        }
        string? failure = null;
        try
        {
            ApplyVersion(response.Text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidCastException or FormatException)
        {
            failure = e.Message;
        }
        if (failure is null) yield break;
        Log.Error("解析版本数据出错: " + failure);
        yield return QuitAfterMessage();
    }

    private void ApplyVersion(string body)
    {
        if (JToken.Parse(body) is not JObject document) throw new InvalidDataException("the version document is not a JSON object");
        Log.Info(body);
        updateUrl = Required(document, "androidUrl");
        var serverVersion = Required(document, "android");
        tip_Enable = false;
        if (VersionUnit.CompareVersion(Application.Version, serverVersion) == -1)
        {
            ShowOnTop(updateAppObj);
            update_Text?.Object.SetActive(false);
            return;
        }
        var failed = false;
        // the updater ends with done after an error too; a failed update keeps the scene on the update panel
        StartRoutine(CheckResManager.Instance.UpdateFile(UseUIConfig.usercenterfileName, () =>
            {
                if (!failed) EnterLoginPanel();
            },
            (current, all, progress) =>
            {
                if (update_slider is not null) update_slider.Value = progress;
                SetStatus(DownloadProgressText(current, all, progress));
            },
            progress =>
            {
                if (update_slider is not null) update_slider.Value = progress;
                SetStatus(UnpackProgressText(progress));
            },
            _ =>
            {
                failed = true;
                SetStatus(UpdateFailedText);
            }));
    }

    /// <summary>
    /// Writes the status line. The checking animation, left to finish its cycle, would write over it
    /// (and over a failure for good), so it ends here.
    /// </summary>
    private void SetStatus(string text)
    {
        tip_Enable = false;
        StopRoutine(_tip);
        if (update_Text is not null) update_Text.Value = text;
    }

    private static string Required(JObject document, string name) =>
        document.TryGetValue(name, StringComparison.Ordinal, out var value) && value.Type is not (JTokenType.Null or JTokenType.Object or JTokenType.Array)
            ? (string)value!
            : throw new InvalidDataException("the version document has no \"" + name + "\"");

    internal static string DownloadProgressText(int current, int all, float progress) =>
        string.Format(CultureInfo.InvariantCulture, "({0}/{1})    {2}%", current, all, Percent(progress));

    internal static string UnpackProgressText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "正在解压资源     {0}%", Percent(progress));

    private static string Percent(float progress) => Math.Min(progress * 100, 99).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>The end of the checks: the update panel gives way to the login panel and its button.</summary>
    private void EnterLoginPanel()
    {
        update_panel?.SetActive(false);
        ShowLoginPanel();
        Log.Info("更新完成");
    }

    private IEnumerator QuitAfterMessage()
    {
        MessageShow(CheckFailedText);
        yield return Wait.Seconds(QuitDelaySeconds);
        QuitApp();
    }

    private static void QuitApp() => Platform.Quit.RequestQuit();

    // ---- installer download -----------------------------------------------------------------------

    /// <summary>The folder of the installer files, under the temporary cache folder.</summary>
    public static string InstallerFolderPath => Path.Combine(Paths.TemporaryCacheFolder, InstallerFolder);

    /// <summary>
    /// Downloads the installer into a partial file, resuming it with a byte range, and hands the
    /// finished file to the installer. Three failed attempts send the player to the browser and end
    /// the app; a failed install falls back to the browser and leaves the app open.
    /// </summary>
    public IEnumerator DownloadApp()
    {
        video_mask?.SetActive(true);
        if (videoPlayer is not null)
        {
            videoPlayer.Stop();
            videoPlayer.Object.SetActive(false);
        }
        var folder = InstallerFolderPath;
        var apk = Path.Combine(folder, InstallerFile);
        var partial = apk + PartialSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            existingLength = File.Exists(partial) ? new FileInfo(partial).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("保存断点文件失败: " + e);
            existingLength = 0;
        }
        retryCount = 0;
        while (true)
        {
            if (retryCount >= maxRetry)
            {
                if (progress_Text is not null) progress_Text.Value = DownloadInBrowserText;
                Platform.Browser.OpenUrl(updateUrl);
                yield return Wait.Seconds(QuitDelaySeconds);
                QuitApp();
                yield break;
            }
            var request = HttpRequest.Get(updateUrl);
            if (existingLength > 0)
            {
                request.RangeFrom = existingLength;
                Log.Info("尝试续传，从字节: " + existingLength.ToString(CultureInfo.InvariantCulture));
            }
            totalSize = 0;
            hasSize = false;
            var download = new BodyDownload(request);
            var outcome = DownloadOutcome.Failed;
            try
            {
                while (!download.IsDone)
                {
                    ShowDownloadProgress(download);
                    yield return null;
                }
                ShowDownloadProgress(download);
                outcome = Conclude(download, partial, apk);
            }
            finally
            {
                download.Release();
            }
            if (outcome == DownloadOutcome.Installed) yield break;
            if (outcome == DownloadOutcome.Again) continue;
            retryCount++;
            yield return Wait.Seconds(RetryDelaySeconds);
        }
    }

    private enum DownloadOutcome
    {
        Failed,
        Again,
        Installed,
    }

    /// <summary>What a finished request leads to: another request at once, a failed attempt, or the install.</summary>
    private DownloadOutcome Conclude(BodyDownload download, string partial, string apk)
    {
        if (!download.Succeeded)
        {
            Log.Warning("下载失败: " + download.ErrorText);
            return DownloadOutcome.Failed;
        }
        try
        {
            var length = SavePart(partial, download);
            if (!hasSize || length < totalSize)
            {
                existingLength = length;
                if (download.Received > 0) return DownloadOutcome.Again;
                // a reply that brought nothing would be asked again every frame for ever
                Log.Warning("下载失败: the reply brought no bytes");
                return DownloadOutcome.Failed;
            }
            if (File.Exists(apk)) File.Delete(apk);
            File.Move(partial, apk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("保存断点文件失败: " + e);
            return DownloadOutcome.Failed;
        }
        Install(apk);
        return DownloadOutcome.Installed;
    }

    /// <summary>Writes what a reply brought to the partial file and gives the file's new length.</summary>
    /// <remarks>
    /// A reply to a ranged request that is not partial content carries the whole file: the partial
    /// file starts again from it rather than having the whole file appended to a part of itself.
    /// </remarks>
    private long SavePart(string partial, BodyDownload download)
    {
        var body = download.Body();
        var append = existingLength > 0 && download.Status == 206;
        using (var file = new FileStream(partial, append ? FileMode.Append : FileMode.Create, FileAccess.Write))
            file.Write(body);
        return new FileInfo(partial).Length;
    }

    private void Install(string apk)
    {
        try
        {
            APKInstall.installAPP(apk);
        }
        catch (Exception e)
        {
            Log.Error("应用内安装失败，改走系统浏览器: " + e);
            Platform.Browser.OpenUrl(updateUrl);
        }
    }

    private void ShowDownloadProgress(BodyDownload download)
    {
        if (!hasSize && download.ContentLengthHeader is { } announced)
        {
            hasSize = true;
            // a whole reply to a ranged request starts the file again: its length is the whole size
            totalSize = (long.TryParse(announced, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0)
                        + (download.Status == 206 ? existingLength : 0);
        }
        var received = download.Received;
        // a whole reply to a ranged request starts the file again, so the kept part does not count
        var kept = download.HeadersIn && download.Status != 206 ? 0 : existingLength;
        var p = kept > 0 && totalSize > 0
            ? Math.Min(1f, (float)(kept + received) / totalSize)
            : download.Progress;
        if (update_Slider is not null) update_Slider.Value = p;
        if (progress_Text is not null)
        {
            progress_Text.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}  ({2:F0}%)",
                FormatSize(kept + received), FormatSize(totalSize), p * 100);
        }
    }

    /// <summary>A byte count as B, KB, MB or GB (two decimals above bytes).</summary>
    public static string FormatSize(long bytes)
    {
        float size = bytes;
        if (bytes < 1024) return string.Format(CultureInfo.InvariantCulture, "{0} B", bytes);
        if (bytes < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:F2} KB", size / 1024);
        if (bytes < 1073741824) return string.Format(CultureInfo.InvariantCulture, "{0:F2} MB", size / 1048576);
        return string.Format(CultureInfo.InvariantCulture, "{0:F2} GB", size / 1073741824);
    }

    /// <summary>Uncovers the background video half a second after it starts; the scene may start it.</summary>
    public IEnumerator ShowVideo()
    {
        yield return Wait.Seconds(0.5);
        video_mask?.SetActive(false);
    }

    // ---- scripts ----------------------------------------------------------------------------------

    /// <summary>Adds the scene's module loader to the shared runtime, once per runtime.</summary>
    private void AddLuaLoader()
    {
        var env = LuaProgram.luaEnv;
        if (env is null || ReferenceEquals(s_loaderRuntime, env)) return;
        s_loaderRuntime = env;
        var updateMode = UpdateMode;
        env.AddLoader(name =>
        {
            var path = name;
            return LoadLua(ref path, updateMode);
        });
    }

    /// <summary>
    /// The module loader: the path is split after "LuaScripts" into pack and asset, and the script's
    /// bytes are asked of the resource manager. Null when this loader does not have the module.
    /// </summary>
    public byte[]? LoadLuaFromAssetbundle(ref string filePath) => LoadLua(ref filePath, UpdateMode);

    private static byte[]? LoadLua(ref string filePath, bool updateMode)
    {
        var marker = filePath.IndexOf(AppConst.luaFile, StringComparison.Ordinal);
        if (marker < 0) return null;
        var end = marker + AppConst.luaFile.Length;
        var pack = filePath[..end];
        var asset = end + 1 < filePath.Length ? filePath[(end + 1)..] : "";
        byte[]? kept = null;
        var path = filePath;
        try
        {
            ResourcesManager.Instance.LoadLuaScript(pack, asset, bytes =>
            {
                kept = bytes;
                if (bytes is not { Length: > 0 }) Log.Info("not find this lua script: " + path);
            });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Info("not find this lua script: " + path);
            return null;
        }
        if (kept is not { Length: > 0 }) return null;
        if (updateMode)
        {
            kept = (byte[])kept.Clone();
            AppConst.Lua(kept, true);
        }
        return kept;
    }

    /// <summary>Runs a chunk in the shared runtime; a failing chunk is logged.</summary>
    private static void RunChunk(string chunk, string name)
    {
        try
        {
            LuaProgram.luaEnv?.DoString(chunk, name);
        }
        catch (NLua.Exceptions.LuaException e)
        {
            Log.Error("lua " + name + ": " + e.Message);
        }
    }

    /// <summary>
    /// One GET whose body is collected in memory on a worker, so that each frame can read the headers
    /// and the bytes received so far.
    /// </summary>
    private sealed class BodyDownload
    {
        private readonly CancellationTokenSource _cancel = new();
        private readonly MemoryStream _body = new();
        private readonly Task _task;
        private long _received;
        private volatile bool _headersIn;
        private int _status;
        private string? _error;
        private string? _contentLength;
        private long? _announced;

        /// <summary>Sends the request at once; the reply's body is read on a worker.</summary>
        public BodyDownload(HttpRequest request)
        {
            Task<HttpStreamResponse> open;
            try
            {
                open = Platform.Http.OpenReadAsync(request, _cancel.Token);
            }
            catch (Exception e)
            {
                open = Task.FromException<HttpStreamResponse>(e);
            }
            _task = Task.Run(() => Run(open));
        }

        public bool IsDone => _task.IsCompleted;

        public long Received => Interlocked.Read(ref _received);

        public int Status => _status;

        /// <summary>The reply's status and headers are in.</summary>
        public bool HeadersIn => _headersIn;

        /// <summary>A whole reply of a success status (206 included).</summary>
        public bool Succeeded => IsDone && _error is null && _status is >= 200 and <= 299;

        public string ErrorText => _error ?? "HTTP " + _status.ToString(CultureInfo.InvariantCulture);

        /// <summary>The "Content-Length" header once the headers are in; none without it.</summary>
        public string? ContentLengthHeader => _headersIn ? _contentLength : null;

        /// <summary>The request's own progress: the share of the announced length received (0 without one).</summary>
        public float Progress => _headersIn && _announced is > 0 ? Math.Min(1f, (float)Received / _announced.Value) : IsDone ? 1f : 0f;

        public byte[] Body()
        {
            lock (_body) return _body.ToArray();
        }

        private async Task Run(Task<HttpStreamResponse> open)
        {
            HttpStreamResponse? reply = null;
            try
            {
                reply = await open.ConfigureAwait(false);
                _status = reply.StatusCode;
                _error = reply.Error;
                _announced = reply.ContentLength;
                _contentLength = reply.Headers.TryGetValue("Content-Length", out var header)
                    ? header
                    : reply.ContentLength?.ToString(CultureInfo.InvariantCulture);
                _headersIn = true;
                if (!reply.IsSuccess) return;
                var buffer = new byte[81920];
                int n;
                while ((n = await reply.Body.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
                {
                    lock (_body) _body.Write(buffer, 0, n);
                    Interlocked.Add(ref _received, n);
                }
            }
            catch (Exception e)
            {
                _error = e.Message;
            }
            finally
            {
                reply?.Dispose();
            }
        }

        /// <summary>Ends what still runs and lets go of the reply.</summary>
        public void Release()
        {
            try
            {
                _cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
