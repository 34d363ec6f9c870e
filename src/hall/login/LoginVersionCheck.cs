using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Platform;
using Game.Default;
using Game.Download;
using Game.Lua;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The login scene's checks before the player may sign in: it waits for a network, runs the update
/// mode's script step, asks the web API host for the newest app version ("version.js") and then either
/// makes the player take the app update (the box of <see cref="InstallerDownload"/>) or brings the
/// user-centre file set up to date and lets the login panel show.
/// </summary>
public sealed class LoginVersionCheck
{
    private readonly Login _login;

    public LoginVersionCheck(Login login) => _login = login;

    private LoginStatusLine Status => _login.Status;

    /// <summary>Waits for a network, runs the update mode's script step, then starts the version check.</summary>
    public IEnumerator CheckAsset()
    {
        while (true)
        {
            Status.Animate(Login.CheckingText);
            if (!_login.verifyNetwork) break;
            Status.Animating = false;
            _login.MessageShow(Login.NoNetworkText);
            Status.Animate(Login.NetworkErrorText);
            while (_login.verifyNetwork) yield return null;
            Status.Animating = false; // a network came up: the check begins again
        }
        if (_login.UpdateMode) yield return RunUpdateScript();
        Status.Animating = false;
        _login.StartRoutine(CheckVersion());
    }

    /// <summary>
    /// The update mode's script: the newest entry of the "Common" file list, fetched and run as the
    /// chunk "chunk" when its MD5 is the one the list gives. Any other outcome skips it.
    /// </summary>
    private static IEnumerator RunUpdateScript()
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
        LuaModuleLoader.RunChunk(Encoding.UTF8.GetString(script.Body), SceneJumps.ChunkName);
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
        return ClientConfig.QuorvexAPI_Base + Login.VersionPath + seconds.ToString("R", CultureInfo.InvariantCulture);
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
        _login.Installer.Url = Required(document, "androidUrl");
        var serverVersion = Required(document, "android");
        Status.Animating = false;
        if (VersionUnit.CompareVersion(Application.Version, serverVersion) == -1)
        {
            Login.ShowOnTop(_login.updateAppObj);
            _login.update_Text?.Object.SetActive(false);
            return;
        }
        var failed = false;
        // the updater ends with done after an error too; a failed update keeps the scene on the update panel
        _login.StartRoutine(CheckResManager.Instance.UpdateFile(UseUIConfig.usercenterfileName, () =>
            {
                if (!failed) EnterLoginPanel();
            },
            (current, all, progress) =>
            {
                if (_login.update_slider is { } slider) slider.Value = progress;
                Status.Show(DownloadProgressText(current, all, progress));
            },
            progress =>
            {
                if (_login.update_slider is { } slider) slider.Value = progress;
                Status.Show(UnpackProgressText(progress));
            },
            _ =>
            {
                failed = true;
                Status.Show(Login.UpdateFailedText);
            }));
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
        _login.update_panel?.SetActive(false);
        _login.SignInPanel.Show();
        Log.Info("更新完成");
    }

    private IEnumerator QuitAfterMessage()
    {
        _login.MessageShow(Login.CheckFailedText);
        yield return Wait.Seconds(Login.QuitDelaySeconds);
        Login.QuitApp();
    }
}
