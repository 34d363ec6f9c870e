using System.Collections;
using System.Globalization;
using Engine;
using Game.Default;

/// <summary>
/// Downloads the missing pack parts of a game into the pack cache in the background, one task per game
/// id and one part at a time, while the game's lobby tile shows the progress. It lives on a scene object
/// that survives scene loads. A part counts as downloaded once its part marker is written; the game
/// marker follows when every part is on disk. Main thread only.
/// </summary>
public class GameDownloadService : Component
{
    public const string ObjectName = "GameDownloadService";

    /// <summary>Prefix of the download markers: + game id for the game, + game id + "_" + part for a part.</summary>
    public const string MarkerPrefix = "Game_Is_Down_";

    /// <summary>Broadcast on the named event bus when a game's task completes.</summary>
    public const string FinishEvent = "AssetBundleDownloadFinish";

    /// <summary>Attempts per part before the task fails.</summary>
    public const int Attempts = 3;

    /// <summary>A part file of this many bytes or fewer is an error page or an empty answer, not a pack.</summary>
    public const long MinPartBytes = 1024;

    /// <summary>An attempt whose byte count stands still for longer than this is given up.</summary>
    internal const double StallSeconds = 15;

    /// <summary>The pause before the second and third attempt.</summary>
    internal const double RetryPauseSeconds = 2;

    /// <summary>How long an aborted request may take to let go of its file.</summary>
    internal const double AbortGraceSeconds = 5;

    private static GameDownloadService? _inst;

    /// <summary>Sizes in bytes learnt by <see cref="ProbePartSize"/>, by address; never cleared.</summary>
    private static readonly Dictionary<string, long> _partSize = new(StringComparer.Ordinal);

    private readonly Dictionary<int, DownTask> _tasks = [];

    /// <summary>One game's download.</summary>
    public sealed class DownTask
    {
        public int GameID;
        public int TotalParts;

        /// <summary>Parts found on disk or downloaded so far.</summary>
        public int DoneParts;

        /// <summary>Progress of the current part, 0..1 as reported.</summary>
        public float PartProgress;

        public bool Failed;
        public bool Done;

        /// <summary>(the part progress clamped to 0..1 + the done parts) / the total parts; 0 without parts.</summary>
        public float Overall => TotalParts <= 0 ? 0f : (Math.Clamp(PartProgress, 0f, 1f) + DoneParts) / TotalParts;

        internal bool IsRunning => !Done && !Failed;
    }

    /// <summary>The service; made on first use on a scene object that survives scene loads.</summary>
    public static GameDownloadService Inst
    {
        get
        {
            if (Live() is { } service) return service;
            var holder = new SceneObject(ObjectName);
            holder.MarkKeepAcrossScenes();
            _inst = holder.AddComponent<GameDownloadService>();
            return _inst;
        }
    }

    private static GameDownloadService? Live() =>
        _inst is { IsDestroyed: false, Object: { IsDestroyed: false } holder } && holder.World == World.Current ? _inst : null;

    /// <summary>The game's task; none when there is none or the service does not exist (it is not made here).</summary>
    public static DownTask? Get(int gameId) => Live() is { } service && service._tasks.TryGetValue(gameId, out var task) ? task : null;

    /// <summary>A task for the game exists and is neither done nor failed.</summary>
    public static bool IsDownloading(int gameId) => Get(gameId) is { IsRunning: true };

    /// <summary>Removes the game's task.</summary>
    public static void Clear(int gameId) => Live()?._tasks.Remove(gameId);

    /// <summary>
    /// Starts downloading the tile's game in <paramref name="packCount"/> parts. False without parts or
    /// tile, or while the game already has a running task; a finished or failed task is replaced.
    /// </summary>
    public static bool Begin(GameItemBase? tile, int packCount)
    {
        if (packCount <= 0 || tile is null) return false;
        var gameId = tile.GameID;
        if (IsDownloading(gameId)) return false;
        var service = Inst;
        var task = new DownTask { GameID = gameId, TotalParts = packCount };
        service._tasks[gameId] = task;
        service.StartRoutine(Run(task));
        return true;
    }

    /// <summary>Sets the part progress of the game's running task; nothing without one.</summary>
    public static void ReportPartProgress(int gameId, float progress)
    {
        if (Get(gameId) is { IsRunning: true } task) task.PartProgress = progress;
    }

    /// <summary>Learns the size of the resource at the address once, by a HEAD request; a failed probe learns nothing.</summary>
    public static IEnumerator ProbePartSize(string? address)
    {
        if (string.IsNullOrEmpty(address) || _partSize.ContainsKey(address)) yield break;
        long? length = null;
        yield return PackHead.ContentLength(address, l => length = l);
        if (length is > 0) _partSize[address] = length.Value;
    }

    /// <summary>
    /// The request's own progress when above 0; otherwise, with a probed size for the address, the bytes
    /// so far over that size, clamped to 0..1.
    /// </summary>
    public static float PartProgressOf(string? address, PackRequest request) =>
        PartProgressOf(address, request.DownloadProgress, request.DownloadedBytes);

    /// <summary>The same for a load of a pack part into memory.</summary>
    public static float PartProgressOf(string? address, PackLoadRequest request) =>
        PartProgressOf(address, request.DownloadProgress, request.DownloadedBytes);

    private static float PartProgressOf(string? address, float progress, long downloadedBytes)
    {
        if (progress > 0 || string.IsNullOrEmpty(address) || !_partSize.TryGetValue(address, out var size) || size <= 0)
            return progress;
        return (float)Math.Clamp((double)downloadedBytes / size, 0, 1);
    }

    /// <summary>The marker key of a whole game.</summary>
    public static string GameMarker(int gameId) => MarkerPrefix + gameId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The marker key of one part of a game.</summary>
    public static string PartMarker(int gameId, int part) => GameMarker(gameId) + "_" + part.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a part is fetched from: the pack-list address when one is stored, else the web site's pack folder.</summary>
    public static string DownloadAddress(int gameId, int part)
    {
        var listed = GlobalPlayerPrefsUtils.Instance.GetGameDownUrl(gameId, part);
        return string.IsNullOrEmpty(listed) ? Context.GetGameDownloadUrl(gameId, part) : listed;
    }

    /// <summary>Forgets the probed sizes (tests).</summary>
    internal static void ForgetSizes() => _partSize.Clear();

    private static IEnumerator Run(DownTask task)
    {
        for (var part = 0; part < task.TotalParts; part++)
        {
            if (Context.IsHasGamePath(task.GameID, part))
            {
                task.DoneParts++;
                continue;
            }
            task.PartProgress = 0;
            var address = DownloadAddress(task.GameID, part);
            var path = Context.GetGameSavePath(task.GameID, part);
            var expectedMd5 = GlobalPlayerPrefsUtils.Instance.GetGameDownMd5(task.GameID, part);
            var maxBytes = PackSizeLimit.Of(task.GameID, part);
            var fetched = false;
            for (var attempt = 1; attempt <= Attempts && !fetched; attempt++)
            {
                if (attempt > 1) yield return Wait.RealSeconds(RetryPauseSeconds);
                var outcome = new bool[1];
                yield return Attempt(task, address, path, expectedMd5, maxBytes, outcome);
                fetched = outcome[0];
            }
            if (!fetched)
            {
                DeleteQuietly(path);
                task.Failed = true;
                yield break;
            }
            Settings.SetInt(PartMarker(task.GameID, part), 1);
            task.DoneParts++;
        }
        Settings.SetInt(GameMarker(task.GameID), 1);
        Settings.Save();
        task.PartProgress = 0;
        task.Done = true;
        Messager.Boardcast(FinishEvent, FinishEvent);
    }

    /// <summary>One GET of a part; <paramref name="outcome"/>[0] tells whether a sound pack file came of it.</summary>
    private static IEnumerator Attempt(DownTask task, string address, string path, string expectedMd5, long maxBytes, bool[] outcome)
    {
        var request = PackRequest.DownloadToFile(address, path, maxBytes);
        try
        {
            var lastBytes = 0L;
            var lastChange = Time.UnscaledElapsed;
            var stalled = false;
            while (!request.IsDone)
            {
                var bytes = request.DownloadedBytes;
                if (bytes != lastBytes)
                {
                    lastBytes = bytes;
                    lastChange = Time.UnscaledElapsed;
                    task.PartProgress = request.DownloadProgress;
                }
                else if (Time.UnscaledElapsed - lastChange > StallSeconds)
                {
                    Log.Error("[下载] 停滞15秒放弃本次: " + address);
                    request.Abort();
                    stalled = true;
                    break;
                }
                yield return null;
            }
            if (stalled)
            {
                // the next attempt writes the same file: let the aborted one let go of it first
                var grace = Time.UnscaledElapsed + AbortGraceSeconds;
                while (!request.IsDone && Time.UnscaledElapsed < grace) yield return null;
                yield break;
            }
            outcome[0] = request.IsSuccess && IsWholePack(path) && DigestMatches(request, address, path, expectedMd5);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static bool IsWholePack(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists && file.Length > MinPartBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A pack whose MD5 the pack list gave must have it; another body is removed and counts as a failed attempt.
    private static bool DigestMatches(PackRequest request, string address, string path, string expectedMd5)
    {
        if (string.IsNullOrEmpty(expectedMd5)) return true;
        if (string.Equals(request.BodyMd5, expectedMd5.Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        Log.Error("[下载] MD5不符: " + address);
        DeleteQuietly(path);
        return false;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
