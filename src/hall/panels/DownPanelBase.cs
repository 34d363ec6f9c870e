using System.Globalization;
using Assets.Code;
using Engine;
using Engine.Platform;
using Engine.UI;

/// <summary>
/// A progress pop-up that downloads a list of files on a worker thread of its own: it asks every address
/// for its length first, then fetches the files in order, continuing a partly written file with a byte
/// range, and reports progress, success and failure through its event queue, which it pumps each frame.
/// The panel closes through exactly one of cancel, success or failure.
/// </summary>
public abstract class DownPanelBase : BasePanel
{
    public const int ChunkSize = 10240;

    /// <summary>Connect and read time-out of every request, in milliseconds.</summary>
    public const int TimeoutMs = 3000;

    public Image? ProBar;
    public Text? Percentage;

    public event OnData? OnCancel;
    public event OnData? OnOK;
    public event OnData? OnExecption;

    /// <summary>The panel's event queue: the worker posts, the panel runs the posts on the main thread.</summary>
    public EventQueue EQ = new();

    /// <summary>A download is running.</summary>
    public volatile bool isDown;

    private bool _closed;

    /// <summary>The worker of the download last started.</summary>
    internal Thread? Worker { get; private set; }

    private bool Closing => Volatile.Read(ref IsDestroy);

    /// <summary>Starts the download on a new worker thread unless one is running.</summary>
    protected void Begin(IReadOnlyList<string> urls, IReadOnlyList<string> paths)
    {
        if (isDown) return;
        isDown = true;
        var u = urls.ToArray();
        var p = paths.ToArray();
        Worker = new Thread(() => Download(u, p)) { IsBackground = true, Name = GetType().Name };
        Worker.Start();
    }

    /// <summary>The cancel button: the worker stops after the chunk in progress and the panel closes.</summary>
    public void Btn_Click_Canel()
    {
        if (Closing) return;
        Close(OnCancel);
    }

    protected abstract void ShowProgress(float now);

    protected override void Update() => EQ.Update(this);

    protected override void OnDestroy()
    {
        // a panel that goes away by any path stops its worker
        Volatile.Write(ref IsDestroy, true);
    }

    /// <summary>The percentage text of a fraction: two decimals, midpoints to even ("12.34%", "50%").</summary>
    public static string PercentText(float now) =>
        Math.Round(now * 100f, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    private void Close(OnData? handler)
    {
        if (_closed) return;
        _closed = true;
        Volatile.Write(ref IsDestroy, true);
        handler?.Invoke(Object);
        Object.SetActive(false);
        SceneObject.Destroy(Object);
    }

    private void Post(HandleEventFast handle, params object?[] data) => EQ.Add(new EventDataFast(handle, data));

    private void PostFailure(string why)
    {
        Log.Error(GetType().Name + ": " + why);
        Post(_ => Close(OnExecption));
    }

    // ---- worker ----------------------------------------------------------------------------------

    private void Download(string[] urls, string[] paths)
    {
        try
        {
            isDown = true;
            if (urls.Length != paths.Length)
            {
                PostFailure($"{urls.Length} addresses for {paths.Length} files");
                return;
            }
            var lengths = new long[urls.Length];
            long total = 0;
            for (var i = 0; i < urls.Length; i++)
            {
                using var probe = Open(Request(urls[i], null));
                if (!probe.IsSuccess)
                {
                    PostFailure("length of " + Shown(urls[i]) + ": " + probe);
                    return;
                }
                lengths[i] = probe.ContentLength ?? -1;
                total += Math.Max(0, lengths[i]);
            }
            var progress = new Progress(total);
            for (var i = 0; i < urls.Length; i++)
            {
                try
                {
                    Transfer(urls[i], paths[i], lengths[i], progress);
                }
                catch (Exception ex)
                {
                    PostFailure(Shown(urls[i]) + ": " + ex.Message);
                    return;
                }
                if (Closing) return;
            }
            Volatile.Write(ref IsDestroy, true);
            Post(_ => Close(OnOK));
        }
        catch (Exception ex)
        {
            PostFailure(ex.Message);
        }
        finally
        {
            isDown = false;
        }
    }

    private sealed class Progress(long total)
    {
        public readonly long Total = total;
        public long Done;
        public float Now;
    }

    private void Transfer(string url, string path, long expected, Progress progress)
    {
        long resumeAt = 0;
        FileStream file;
        if (File.Exists(path))
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
            var have = file.Length;
            if (expected - have > 0)
            {
                file.Position = have;
                resumeAt = have;
            }
            else
            {
                file.SetLength(0);
            }
        }
        else
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        }
        using (file)
        {
            using var reply = Open(Request(url, resumeAt > 0 ? resumeAt : null));
            if (!reply.IsSuccess) throw new IOException(reply.ToString());
            if (resumeAt > 0)
            {
                if (reply.StatusCode == 206)
                {
                    if (RangeStart(reply) is { } from && from != resumeAt)
                        throw new IOException($"the server sent bytes from {from}, not from {resumeAt}");
                    progress.Done += resumeAt;
                }
                else
                {
                    // the whole file came: it is written anew from its start
                    file.SetLength(0);
                    file.Position = 0;
                }
            }
            var buffer = new byte[ChunkSize];
            var read = ReadChunk(reply.Body, buffer);
            while (read > 0 && !Closing)
            {
                progress.Done += read;
                file.Write(buffer, 0, read);
                read = ReadChunk(reply.Body, buffer);
                if (progress.Total > 0)
                {
                    var fraction = (float)Math.Round(Math.Min(1f, (float)progress.Done / progress.Total), 4, MidpointRounding.ToEven);
                    if (fraction != progress.Now)
                    {
                        progress.Now = fraction;
                        Post(d => ShowProgress((float)d[0]!), fraction);
                    }
                }
                file.Flush();
                Thread.Sleep(1);
            }
        }
    }

    private static HttpRequest Request(string url, long? from)
    {
        var request = HttpRequest.Get(url);
        request.Timeout = TimeSpan.FromMilliseconds(TimeoutMs);
        request.Headers["Connection"] = "close";
        request.RangeFrom = from;
        return request;
    }

    private static HttpStreamResponse Open(HttpRequest request)
    {
        var reply = Platform.Http.OpenReadAsync(request);
        if (!reply.Wait(TimeoutMs + 1000)) return HttpStreamResponse.Failure(HttpResponse.TimeoutError);
        return reply.Result;
    }

    /// <summary>Fills the buffer from the stream, or as much as is left; each read waits at most the time-out.</summary>
    private static int ReadChunk(Stream body, byte[] buffer)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            using var timeout = new CancellationTokenSource(TimeoutMs);
            int n;
            try
            {
                n = body.ReadAsync(buffer.AsMemory(filled), timeout.Token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                throw new IOException("no data for " + TimeoutMs + " ms");
            }
            if (n == 0) break;
            filled += n;
        }
        return filled;
    }

    private static long? RangeStart(HttpStreamResponse reply)
    {
        if (!reply.Headers.TryGetValue("Content-Range", out var range)) return null;
        // "bytes 4000-9999/10000"
        var text = range.Trim();
        if (text.StartsWith("bytes", StringComparison.OrdinalIgnoreCase)) text = text[5..].Trim();
        var dash = text.IndexOf('-');
        return dash > 0 && long.TryParse(text[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from) ? from : null;
    }

    /// <summary>An address without its query, for log lines.</summary>
    private static string Shown(string url)
    {
        var cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }
}
