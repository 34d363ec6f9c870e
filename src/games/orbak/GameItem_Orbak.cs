using System.Collections;
using System.Globalization;
using Engine;
using Game.Default;
using Game.Lua;

namespace Game_Orbak.Client;

/// <summary>
/// The lobby tile of the animal-wheel game (game id 11). A touch of the ready tile shows the loading overlay,
/// makes sure both parts of the game's pack are loaded (from the cache file when there is one, else
/// downloaded with a stall limit and three attempts, written to the cache and loaded) and jumps into the
/// game's scene. It opens no connection: the scene controller does that and runs the enter chain itself.
/// Main thread only.
/// </summary>
public sealed class GameItem_Orbak : GameItemBase
{
    public const int Orbak_PACK_ID = 11;
    public const int PART_CONTENT = 0;
    public const int PART_SCENE = 1;

    public const int Attempts = 3;
    public const float RetryPause = 2f;
    public const float StallLimit = 15f;

    /// <summary>A reply of this many bytes or fewer is no pack part.</summary>
    public const int MinPartBytes = 1024;

    public const string LoadFailedText = "资源加载失败，请检查网络后重试";
    public const string DamagedCacheText = "缓存内容包损坏已清除，请重试";
    public const string ParseFailedText = "内容包解析失败 | ";

    /// <summary>The two pack slots, 0 content and 1 scene; they keep the loaded parts for the whole process.</summary>
    internal static readonly Pack?[] _bundles = new Pack?[2];

    /// <summary>The last error of a part load.</summary>
    public string? _lastError;

    public GameItem_Orbak() => GameID = Orbak_PACK_ID;

    /// <summary>The loaded part in a slot, or none.</summary>
    public static Pack? Bundle(int part) => part is PART_CONTENT or PART_SCENE ? _bundles[part] : null;

    /// <summary>Empties both slots (a test starts without packs).</summary>
    internal static void ForgetBundles() => Array.Clear(_bundles);

    public override int DefaultPackCount => 2;

    public override bool IsPackLoaded(int index) => index is PART_CONTENT or PART_SCENE && _bundles[index] is not null;

    public override void GetDownUrl() => DownUrl = [];

    public override IEnumerator LoadAssetsBundle(int count)
    {
        if (count is not (PART_CONTENT or PART_SCENE) || _bundles[count] is not null) yield break;
        yield return LoadPack(count);
    }

    public override IEnumerator Loading()
    {
        var overlay = PopupPlacement.Instantiate<LoadingPanel>(PanelTemplates.LoadingPanelPath);
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
        }
        yield return null;
        foreach (var part in new[] { PART_CONTENT, PART_SCENE })
        {
            if (_bundles[part] is null) yield return LoadPack(part);
            if (_bundles[part] is not null) continue;
            if (overlay is { IsDestroyed: false }) overlay.Hide();
            MessagePanel.ShowErrorMessage(LoadFailedText + "\n" + _lastError);
            yield break;
        }
        Resources.UnloadUnusedAssets();
        try
        {
            SceneJumps.Run(SceneJumps.IntoGame("Orbak"));
        }
        catch (Exception e)
        {
            // the overlay does not time out: without the jump it would stay up for good
            Log.Error("[Orbak] 进入游戏场景失败: " + e.Message);
            if (overlay is { IsDestroyed: false }) overlay.Hide();
        }
    }

    /// <summary>Loads one part into its slot: from the cache file, else downloaded (three attempts) and cached.</summary>
    public IEnumerator LoadPack(int part)
    {
        var ownProgress = !GameDownloadService.IsDownloading(Orbak_PACK_ID);
        if (ownProgress) ShowProgress(0);
        var address = Context.GetGameLoadPath(Orbak_PACK_ID, part);
        var cache = Context.GetGameSavePath(Orbak_PACK_ID, part);
        _lastError = null;
        if (File.Exists(cache))
        {
            Pack? cached = null;
            yield return LoadAsync(() => Pack.LoadFromFile(cache), p => cached = p);
            _bundles[part] = cached;
            if (cached is null)
            {
                TryDelete(cache);
                _lastError = DamagedCacheText;
            }
        }
        else
        {
            for (var attempt = 1; attempt <= Attempts && _bundles[part] is null; attempt++)
            {
                if (attempt > 1)
                {
                    Log.Info("[Orbak] 分包" + part + "下载重试第" + (attempt - 1).ToString(CultureInfo.InvariantCulture) + "次：" + address);
                    yield return Wait.Seconds(RetryPause);
                }
                var request = PackLoadRequest.Start(address);
                byte[]? bytes;
                try
                {
                    yield return DownloadWithStall(request);
                    bytes = request.Body is { Length: > MinPartBytes } body ? body : null;
                    if (bytes is null) _lastError = (request.Error ?? "no pack in the reply") + " | " + address;
                }
                finally
                {
                    request.Dispose();
                }
                if (bytes is null) continue;
                try
                {
                    File.WriteAllBytes(cache, bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("[Orbak] 分包写缓存失败（本次照样玩，下次还会下载）: " + e.Message);
                }
                Pack? loaded = null;
                yield return LoadAsync(() => Pack.LoadFromFile(cache), p => loaded = p);
                if (loaded is null)
                {
                    TryDelete(cache);
                    yield return LoadAsync(() => Pack.LoadFromMemory(bytes, Path.GetFileName(cache)), p => loaded = p);
                }
                _bundles[part] = loaded;
                if (loaded is null) _lastError ??= ParseFailedText + address;
            }
        }
        if (ownProgress)
        {
            prgImg?.Object.SetActive(false);
            prgTxt?.Object.SetActive(false);
        }
    }

    /// <summary>Follows a download once a frame: a transfer without new bytes for more than 15 s is aborted; progress goes to the service and the tile.</summary>
    public IEnumerator DownloadWithStall(PackLoadRequest request)
    {
        var lastBytes = 0L;
        var lastChange = Time.Elapsed;
        while (true)
        {
            // the frame in which the transfer ends shows its last bytes too
            var done = request.IsDone;
            var bytes = request.DownloadedBytes;
            if (bytes != lastBytes)
            {
                lastBytes = bytes;
                lastChange = Time.Elapsed;
                var p = GameDownloadService.PartProgressOf(request.Address, request);
                GameDownloadService.ReportPartProgress(Orbak_PACK_ID, p);
                if (!GameDownloadService.IsDownloading(Orbak_PACK_ID)) ShowProgress(p);
            }
            else if (!done && Time.Elapsed - lastChange > StallLimit)
            {
                Log.Error("[Orbak] 分包下载停滞15秒，放弃本次");
                request.Abort();
                yield break;
            }
            if (done) yield break;
            yield return null;
        }
    }

    private void ShowProgress(float p)
    {
        if (prgImg is not null)
        {
            prgImg.Object.SetActive(true);
            prgImg.FillAmount = p;
        }
        if (prgTxt is not null)
        {
            prgTxt.Object.SetActive(true);
            prgTxt.Value = ((int)Math.Round(p * 100d, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Runs a pack load on a worker and hands over the pack, or none when it is no pack.</summary>
    private static IEnumerator LoadAsync(Func<Pack> load, Action<Pack?> done)
    {
        var task = Task.Run(load);
        yield return Wait.Until(() => task.IsCompleted);
        if (task.IsCompletedSuccessfully)
        {
            done(task.Result);
            yield break;
        }
        Log.Warning("[Orbak] 内容包读取失败: " + task.Exception?.GetBaseException().Message);
        done(null);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a damaged file that stays is found again on the next touch
        }
    }
}
