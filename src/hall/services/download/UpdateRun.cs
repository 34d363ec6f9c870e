using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Platform;
using Game.Default;

namespace Game.Download;

/// <summary>
/// One run of the hot updater in the update mode: the list step per code, the download phase, the
/// unpack phase and the commit of the new lists. Keeps its own references to the tables it was given, so a
/// run that a newer run replaced still ends by itself.
/// </summary>
internal sealed class UpdateRun
{
    public const string ListName = "files.txt";
    public const string TempFolderName = "tmpzip/";

    private readonly FileSetUpdater _owner;
    private readonly string[] _codes;
    private readonly bool _longSizes;
    private readonly bool _logs;
    private readonly Action<int, int, float>? _progress;
    private readonly Action<float>? _unzip;
    private readonly Action<string>? _error;

    private readonly Dictionary<string, string> _targets;
    private readonly Dictionary<string, string> _temps;
    private readonly object _lockA;
    private readonly List<string> _listPaths;
    private readonly List<byte[]> _listBytes;
    private readonly List<string> _tempFolders;
    private readonly List<Action> _stops;
    private readonly List<bool> _marks;
    private readonly List<ulong[]> _counters;

    /// <summary>Every (temporary file, target) to unpack; a file served once may go to several targets.</summary>
    private readonly List<(string Temp, string Target)> _unpacks = new();

    private int _current;
    private int _phase;

    public UpdateRun(FileSetUpdater owner, string[] codes, bool longSizes, bool logs,
        Action<int, int, float>? progress, Action<float>? unzip, Action<string>? error)
    {
        _owner = owner;
        _codes = codes;
        _longSizes = longSizes;
        _logs = logs;
        _progress = progress;
        _unzip = unzip;
        _error = error;
        _targets = owner.needUpdateInfo;
        _temps = owner.tmpZipFile;
        _lockA = owner.lockA;
        _listPaths = owner.md5FilePath;
        _listBytes = owner.md5Bytes;
        _tempFolders = owner.zipDataPath;
        _stops = owner.downloadAction;
        _marks = owner.tmpFlag;
        _counters = owner.vs;
    }

    public float NeedUpdateSize { get; private set; }

    public float UpdatedSize { get; private set; }

    /// <summary>The run came to its end (not ended because its updater went).</summary>
    public bool Finished { get; private set; }

    private bool OwnerGone => _owner.IsDestroyed;

    public IEnumerator Body()
    {
        foreach (var code in _codes)
        {
            yield return ListStep(code);
            if (OwnerGone)
                yield break;
        }
        if (_temps.Count == 0)
        {
            Finished = true;
            yield break;
        }

        // ---- download phase ----
        var downloads = new List<HttpDownLoad>();
        _current = 1;
        lock (_marks)
            _marks.Clear();
        var phase = ++_phase;
        var total = _temps.Count;
        var starter = new ThreadManager(5);
        foreach (var (address, temp) in _temps)
        {
            var download = new HttpDownLoad();
            downloads.Add(download);
            _stops.Add(download.Close);
            starter.Tasks.Add(() => download.DownLoad(address, temp, _marks, bytes => OnBlock(phase, total, bytes), OnFileDone(total)));
        }
        var finished = false;
        try
        {
            starter.Start();
            while (Count(_marks) + downloads.Count(d => d.error is not null) < total)
            {
                yield return null;
                if (OwnerGone)
                    yield break;
            }
            finished = true;
        }
        finally
        {
            // a run stopped from outside takes its downloads with it; their temporary files stay
            if (!finished)
                foreach (var download in downloads)
                    download.Close();
        }
        lock (_marks)
            _marks.Clear();
        _stops.Clear();
        _phase++;
        UpdatedSize = 0;
        lock (_lockA)
            _current = 0;
        var failed = downloads.Where(d => d.error is not null).Select(d => d.error!).ToList();
        if (failed.Count > 0)
        {
            // nothing is unpacked and no list written: the next run finds the same files and resumes them
            foreach (var why in failed)
                _error?.Invoke(why);
            Finished = true;
            yield break;
        }

        // ---- unpack phase ----
        var unpackFailures = 0;
        foreach (var (temp, target) in _unpacks)
        {
            var counter = new ulong[1];
            _counters.Add(counter);
            if (File.Exists(temp))
            {
                if (!DeleteTarget(target))
                {
                    Interlocked.Increment(ref unpackFailures);
                    continue;
                }
                var thread = new Thread(() =>
                {
                    if (FastLZFile.DecompressFile(temp, target, true, counter) == 1)
                    {
                        lock (_marks)
                            _marks.Add(true);
                    }
                    else
                    {
                        Interlocked.Increment(ref unpackFailures);
                    }
                })
                { IsBackground = true, Name = "unpack" };
                thread.Start();
            }
            else
            {
                Log.Error("缺少文件," + temp);
                Interlocked.Increment(ref unpackFailures);
            }
        }
        while (Count(_marks) + Volatile.Read(ref unpackFailures) < _unpacks.Count)
        {
            _unzip?.Invoke(UnpackFraction());
            yield return null;
            if (OwnerGone)
                yield break;
        }
        if (unpackFailures > 0)
        {
            _error?.Invoke("解压失败: " + unpackFailures);
            Finished = true;
            yield break;
        }
        _unzip?.Invoke(100);
        lock (_marks)
            _marks.Clear();
        foreach (var folder in _tempFolders)
        {
            try
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error(folder + " " + ex.Message);
            }
        }
        for (var i = 0; i < _listPaths.Count; i++)
        {
            try
            {
                File.WriteAllBytes(_listPaths[i], _listBytes[i]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // the set stays unlisted, so the next run compares it again
                Log.Error(_listPaths[i] + " " + ex.Message);
                _error?.Invoke(ex.Message);
            }
        }
        Finished = true;
    }

    private static bool DeleteTarget(string target)
    {
        try
        {
            if (File.Exists(target))
                File.Delete(target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(target + " " + ex.Message);
            return false;
        }
    }

    private static int Count(List<bool> marks)
    {
        lock (marks)
            return marks.Count;
    }

    private float UnpackFraction()
    {
        if (_counters.Count == 0)
            return 0;
        double sum = 0;
        foreach (var counter in _counters)
            sum += Interlocked.Read(ref counter[0]);
        return (float)(sum / _counters.Count);
    }

    /// <summary>A block arrived (download thread): the sum and the report go to the main thread.</summary>
    private void OnBlock(int phase, int total, float bytes) =>
        Loom.InvokeSync(() =>
        {
            // reports that arrive after their phase ended belong to no file any more
            if (phase != _phase)
                return;
            UpdatedSize += bytes;
            int current;
            lock (_lockA)
                current = _current;
            _progress?.Invoke(current, total, NeedUpdateSize > 0 ? UpdatedSize / NeedUpdateSize : 0);
        });

    private Action OnFileDone(int total) => () =>
    {
        lock (_lockA)
            _current = Math.Min(_current + 1, total);
    };

    // ---- list step ----

    private IEnumerator ListStep(string code)
    {
        var folder = Utils.GetRelativePath() + code + "/";
        var temp = folder + TempFolderName;
        _tempFolders.Add(temp);
        var address = _owner.WebUrl + code + "/" + ListName;
        if (_logs)
            Log.Info("更新地址" + address);
        var fetch = Platform.Http.SendAsync(HttpRequest.Get(address));
        // The reply is taken in a later frame even when it is there at once, so that no callback runs inside
        // the call that starts the run: a caller that starts a new run from the error callback would else
        // start it inside the failing one, again and again within the frame while replies keep coming at once.
        do
        {
            yield return null;
            if (OwnerGone)
                yield break;
        }
        while (!fetch.IsCompleted);
        var reply = fetch.Result;
        if (!reply.IsSuccess)
        {
            var why = reply.Error ?? "HTTP " + reply.StatusCode.ToString(CultureInfo.InvariantCulture);
            if (_error is not null)
            {
                _error(why);
                Log.Error(why);
            }
            yield break;
        }
        try
        {
            ApplyList(code, folder, temp, reply.Body);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the set's folder cannot be read or written: the code is left as it is
            Log.Error(code + " " + ex.Message);
            _error?.Invoke(ex.Message);
        }
    }

    private void ApplyList(string code, string folder, string temp, byte[] bytes)
    {
        var fresh = Encoding.UTF8.GetString(bytes).Split('\n');
        var stored = folder + ListName;
        Dictionary<string, FileListLine> toFetch;
        if (Directory.Exists(folder) && File.Exists(stored))
        {
            var old = File.ReadAllText(stored).Split('\n');
            if (old[0] == fresh[0])
                return;
            toFetch = Lines(fresh, code);
            foreach (var line in Lines(old, code).Values)
            {
                if (toFetch.TryGetValue(line.Path, out var now))
                {
                    if (string.Equals(now.Digest, line.Digest, StringComparison.Ordinal))
                        toFetch.Remove(line.Path);
                }
                else
                {
                    var gone = (folder + line.Path).Trim();
                    if (File.Exists(gone))
                        File.Delete(gone);
                }
            }
        }
        else
        {
            Directory.CreateDirectory(folder);
            toFetch = Lines(fresh, code);
            if (_logs)
                foreach (var line in toFetch.Values)
                    Log.Info("准备更新文件：" + Address(fresh, line));
        }
        foreach (var line in toFetch.Values)
            Plan(fresh, line, folder, temp);
        _listPaths.Add(stored);
        _listBytes.Add(bytes);
    }

    private void Plan(string[] list, FileListLine line, string folder, string temp)
    {
        var target = (folder + line.Path).Trim();
        var tempPath = (temp + line.Path).Trim();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(tempPath))!);
        var address = Address(list, line);
        if (_temps.TryGetValue(address, out var served))
        {
            // the same served file under another path: fetched once, unpacked to each target
            _unpacks.Add((served, target));
            return;
        }
        try
        {
            NeedUpdateSize += _longSizes
                ? long.Parse(line.Size, NumberStyles.Integer, CultureInfo.InvariantCulture)
                : int.Parse(line.Size, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            Log.Error(ex.Message + " " + line.Path + "|" + line.Digest + "|" + line.Size);
        }
        _targets[address] = target;
        _temps[address] = tempPath;
        _unpacks.Add((tempPath, target));
    }

    /// <summary>The trimmed base, then the path with its file name replaced by the trimmed digest.</summary>
    private static string Address(string[] list, FileListLine line)
    {
        var baseAddress = list.Length > 1 ? list[1].Trim() : "";
        var slash = line.Path.LastIndexOf('/');
        return baseAddress + (slash < 0 ? "" : line.Path[..(slash + 1)]) + line.Digest;
    }

    /// <summary>The file lines of a list (from its third line), by path; a path listed twice keeps its later line.</summary>
    private static Dictionary<string, FileListLine> Lines(string[] list, string code)
    {
        var lines = new Dictionary<string, FileListLine>(StringComparer.Ordinal);
        for (var i = 2; i < list.Length; i++)
        {
            if (list[i].Length == 0)
                continue;
            var line = FileListLine.Parse(list[i]);
            if (line is null)
                Log.Error("files.txt of " + code + ": not a file line: " + list[i]);
            else if (!line.StaysInFolder)
                Log.Error("files.txt of " + code + ": refused path outside the set's folder: " + line.Path);
            else
                lines[line.Path] = line;
        }
        return lines;
    }
}
