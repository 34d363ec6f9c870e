using Engine;
using Engine.Platform;

namespace Game.Download;

/// <summary>
/// One resumable download of a hot-update file on its own background thread: the temporary file is
/// continued from its length with a byte-range request, and the whole is accepted only when its MD5
/// equals the last segment of its address. A digest mismatch or an unreadable length starts the file
/// again, up to <see cref="MaxAttempts"/> attempts.
/// </summary>
public sealed class HttpDownLoad
{
    /// <summary>Attempts per file before the download gives up.</summary>
    internal static int MaxAttempts = 3;

    /// <summary>The pause before another attempt (tests shorten it).</summary>
    internal static TimeSpan RetryPause = TimeSpan.FromSeconds(1);

    /// <summary>Received divided by the served length; 1 when complete.</summary>
    public volatile float progress;

    /// <summary>A stop was requested.</summary>
    public volatile bool isStop;

    /// <summary>The worker thread of the running download.</summary>
    public Thread? thread;

    /// <summary>The file passed its digest check.</summary>
    public volatile bool isDone;

    /// <summary>Why the download ended without its file, when it did (not set by a stop).</summary>
    public volatile string? error;

    private readonly object _gate = new();
    private CancellationTokenSource _cancel = new();
    private bool _closed;

    /// <summary>
    /// Starts the download on a new background thread and returns at once. <paramref name="progressHandle"/>
    /// gets the byte counts as they arrive; <paramref name="callBack"/> runs once the file has passed its
    /// digest check, just before a mark is added to <paramref name="tmpFlage"/>.
    /// </summary>
    public void DownLoad(string url, string savePath, List<bool> tmpFlage, Action<float>? progressHandle, Action? callBack)
    {
        lock (_gate)
        {
            // a stop that came before the start is kept: the download of a gone updater never starts
            if (_closed)
                return;
            isStop = false;
            error = null;
            isDone = false;
            var cancel = _cancel.Token;
            thread = new Thread(() => Run(url, savePath, tmpFlage, progressHandle, callBack, cancel))
            {
                IsBackground = true,
                Name = "HttpDownLoad",
            };
            thread.Start();
        }
    }

    /// <summary>Requests the stop; the temporary file keeps what arrived.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            isStop = true;
            _cancel.Cancel();
        }
    }

    public void OnDestory() => Close();

    private void Run(string url, string savePath, List<bool> tmpFlage, Action<float>? progressHandle, Action? callBack,
        CancellationToken cancel)
    {
        try
        {
            for (var attempt = 1; attempt <= MaxAttempts; attempt++)
            {
                if (attempt > 1 && (cancel.WaitHandle.WaitOne(RetryPause) || isStop))
                    return;
                switch (Attempt(url, savePath, tmpFlage, progressHandle, callBack, cancel))
                {
                    case Outcome.Done:
                    case Outcome.Stopped:
                        return;
                    case Outcome.Failed:
                        return;
                    case Outcome.Again:
                        continue;
                }
            }
            Fail("下载失败,已重试" + MaxAttempts + "次: " + url);
        }
        catch (Exception ex)
        {
            if (isStop)
                return;
            Fail(url + " " + ex.Message);
        }
    }

    private enum Outcome { Done, Stopped, Failed, Again }

    private Outcome Attempt(string url, string savePath, List<bool> tmpFlage, Action<float>? progressHandle, Action? callBack,
        CancellationToken cancel)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(savePath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        long offset;
        using (var file = new FileStream(savePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            offset = file.Length;

        var head = Platform.Http.SendAsync(HttpRequest.Head(url), cancel).GetAwaiter().GetResult();
        if (isStop)
            return Outcome.Stopped;
        long length = 0;
        if (head.IsSuccess)
            length = head.ContentLength ?? 0;
        else
            Log.Error("HEAD " + url + " " + head);

        if (offset < length)
        {
            var request = HttpRequest.Get(url);
            request.RangeFrom = offset;
            var blocks = new BlockReport(this, offset, length, progressHandle);
            var reply = Platform.Http.DownloadToFileAsync(request, savePath, blocks, cancel).GetAwaiter().GetResult();
            if (isStop)
                return Outcome.Stopped;
            if (!reply.IsSuccess)
            {
                // the transfer ended short: what arrived stays for the next run to continue
                Fail(url + " " + reply);
                return Outcome.Failed;
            }
            offset = new FileInfo(savePath).Length;
            progress = (float)offset / length;
        }
        else
        {
            progress = 1;
            progressHandle?.Invoke(1);
        }

        if (progress != 1f)
        {
            Fail(url + " ended at " + offset + " of " + length + " bytes");
            return Outcome.Failed;
        }

        var digest = Game.Default.Utils.md5file(savePath);
        var expected = url[(url.LastIndexOf('/') + 1)..];
        if (!string.Equals(digest, expected, StringComparison.Ordinal))
        {
            if (isStop)
                return Outcome.Stopped;
            Log.Error(url);
            File.Delete(savePath);
            return Outcome.Again;
        }
        isDone = true;
        if (!isStop)
        {
            callBack?.Invoke();
            lock (tmpFlage)
                tmpFlage.Add(true);
        }
        return Outcome.Done;
    }

    private void Fail(string why)
    {
        Log.Error(why);
        error = why;
    }

    /// <summary>Turns the byte counts of the file so far into the size of each block received.</summary>
    private sealed class BlockReport(HttpDownLoad owner, long offset, long length, Action<float>? handle) : IProgress<long>
    {
        private long _last = offset;

        public void Report(long value)
        {
            if (value < _last)
                _last = 0; // the server sent the whole file: it starts anew
            var block = value - _last;
            _last = value;
            owner.progress = (float)value / length;
            if (block > 0)
                handle?.Invoke(block);
        }
    }
}
