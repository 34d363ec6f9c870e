using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Game.Default;

namespace Game.Login;

/// <summary>
/// The app update of the login scene's app-update box: the installer is downloaded into a partial file,
/// resumed with a byte range, and the finished file is handed to the installer. Three failed attempts
/// send the player to the browser and end the app; a failed install falls back to the browser and leaves
/// the app open.
/// </summary>
public sealed class InstallerDownload
{
    private readonly Login _login;
    private Routine? _download;

    public InstallerDownload(Login login) => _login = login;

    /// <summary>The installer's address, from version.js.</summary>
    public string Url { get; set; } = "";

    /// <summary>The length of the partial file: what is already received.</summary>
    public long ExistingLength { get; set; }

    /// <summary>The whole installer's expected length, once <see cref="HasSize"/>.</summary>
    public long TotalSize { get; set; }

    /// <summary>The current reply announced its length.</summary>
    public bool HasSize { get; set; }

    /// <summary>The failed attempts so far.</summary>
    public int RetryCount { get; set; }

    /// <summary>The failed attempts after which the browser takes over.</summary>
    public int MaxRetry { get; set; } = 3;

    /// <summary>The running download, if any.</summary>
    public Routine? Routine => _download;

    /// <summary>The folder of the installer files, under the temporary cache folder.</summary>
    public static string FolderPath => Path.Combine(Paths.TemporaryCacheFolder, Login.InstallerFolder);

    /// <summary>The update button: the progress group, then the download (once at a time).</summary>
    public void Begin()
    {
        _login.updateSlider_Obj?.SetActive(true);
        if (_login.update_Slider is { } slider) slider.Value = 0;
        if (_login.progress_Text is { } text) text.Value = Login.DownloadingText;
        if (_download is { IsRunning: true }) return;
        _download = _login.StartRoutine(Run());
    }

    /// <summary>The download: the video gives way to its mask, then attempts until the install or the browser.</summary>
    public IEnumerator Run()
    {
        _login.video_mask?.SetActive(true);
        if (_login.videoPlayer is { } player)
        {
            player.Stop();
            player.Object.SetActive(false);
        }
        var folder = FolderPath;
        var apk = Path.Combine(folder, Login.InstallerFile);
        var partial = apk + Login.PartialSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            ExistingLength = File.Exists(partial) ? new FileInfo(partial).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("保存断点文件失败: " + e);
            ExistingLength = 0;
        }
        RetryCount = 0;
        while (true)
        {
            if (RetryCount >= MaxRetry)
            {
                if (_login.progress_Text is { } text) text.Value = Login.DownloadInBrowserText;
                Platform.Browser.OpenUrl(Url);
                yield return Wait.Seconds(Login.QuitDelaySeconds);
                Login.QuitApp();
                yield break;
            }
            var request = HttpRequest.Get(Url);
            if (ExistingLength > 0)
            {
                request.RangeFrom = ExistingLength;
                Log.Info("尝试续传，从字节: " + ExistingLength.ToString(CultureInfo.InvariantCulture));
            }
            TotalSize = 0;
            HasSize = false;
            var download = new BodyDownload(request);
            var outcome = Outcome.Failed;
            try
            {
                while (!download.IsDone)
                {
                    ShowProgress(download);
                    yield return null;
                }
                ShowProgress(download);
                outcome = Conclude(download, partial, apk);
            }
            finally
            {
                download.Release();
            }
            if (outcome == Outcome.Installed) yield break;
            if (outcome == Outcome.Again) continue;
            RetryCount++;
            yield return Wait.Seconds(Login.RetryDelaySeconds);
        }
    }

    private enum Outcome
    {
        Failed,
        Again,
        Installed,
    }

    /// <summary>What a finished request leads to: another request at once, a failed attempt, or the install.</summary>
    private Outcome Conclude(BodyDownload download, string partial, string apk)
    {
        if (!download.Succeeded)
        {
            Log.Warning("下载失败: " + download.ErrorText);
            return Outcome.Failed;
        }
        try
        {
            var length = SavePart(partial, download);
            if (!HasSize || length < TotalSize)
            {
                ExistingLength = length;
                if (download.Received > 0) return Outcome.Again;
                // a reply that brought nothing would be asked again every frame for ever
                Log.Warning("下载失败: the reply brought no bytes");
                return Outcome.Failed;
            }
            if (File.Exists(apk)) File.Delete(apk);
            File.Move(partial, apk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("保存断点文件失败: " + e);
            return Outcome.Failed;
        }
        Install(apk);
        return Outcome.Installed;
    }

    /// <summary>Writes what a reply brought to the partial file and gives the file's new length.</summary>
    /// <remarks>
    /// A reply to a ranged request that is not partial content carries the whole file: the partial
    /// file starts again from it rather than having the whole file appended to a part of itself.
    /// </remarks>
    private long SavePart(string partial, BodyDownload download)
    {
        var body = download.Body();
        var append = ExistingLength > 0 && download.Status == 206;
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
            Platform.Browser.OpenUrl(Url);
        }
    }

    private void ShowProgress(BodyDownload download)
    {
        if (!HasSize && download.ContentLengthHeader is { } announced)
        {
            HasSize = true;
            // a whole reply to a ranged request starts the file again: its length is the whole size
            TotalSize = (long.TryParse(announced, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0)
                        + (download.Status == 206 ? ExistingLength : 0);
        }
        var received = download.Received;
        // a whole reply to a ranged request starts the file again, so the kept part does not count
        var kept = download.HeadersIn && download.Status != 206 ? 0 : ExistingLength;
        var p = kept > 0 && TotalSize > 0
            ? Math.Min(1f, (float)(kept + received) / TotalSize)
            : download.Progress;
        if (_login.update_Slider is { } slider) slider.Value = p;
        if (_login.progress_Text is { } text)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}  ({2:F0}%)",
                FormatSize(kept + received), FormatSize(TotalSize), p * 100);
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
}
