using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NLua;

namespace Game.Default;

// Uploads and downloads: routines that the scripts start on an object of theirs; they wait on the
// platform's web requests and end with that object.
public partial class LuaHelper
{
    public const string ImageErrorLog = "下载图片错误: ";
    public const string VoiceErrorLog = "下载音频错误: ";

    /// <summary>How long an upload or a picture or voice download may take in all, and how long a
    /// file download may wait for its reply or go without new bytes.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Uploads a stream's first bytes, compressed at <paramref name="level"/> with the footer, as the
    /// multipart file "file". A reply that is a JSON object whose "state" is the integer 1 reaches
    /// <paramref name="succAction"/>; an error, a time-out or any other reply reaches
    /// <paramref name="error_Action"/>. Nothing is sent when the bytes do not compress.
    /// </summary>
    public static IEnumerator UpLoad(string url, MemoryStream ms, int len, Action<HttpResponse>? error_Action,
        Action<HttpResponse>? succAction, int level)
    {
        var packed = Compress(GetByte(ms, len), level);
        if (packed.Length == 0)
        {
            Log.Error("UpLoad: nothing to send, the buffer does not compress");
            yield break;
        }
        var request = HttpRequest.PostMultipart(url, "file", "file", packed, "application/octet-stream");
        request.Timeout = RequestTimeout;
        var send = Platform.Http.SendAsync(request);
        yield return Wait.Until(() => send.IsCompleted);
        var reply = send.IsCompletedSuccessfully ? send.Result : HttpResponse.Failure(send.Exception?.GetBaseException().Message ?? "aborted");
        if (IsStateOne(reply))
            succAction?.Invoke(reply);
        else
        {
            Log.Error("UpLoad failed: " + request + " " + reply);
            error_Action?.Invoke(reply);
        }
    }

    private static bool IsStateOne(HttpResponse reply)
    {
        if (!reply.IsSuccess)
            return false;
        try
        {
            return JToken.Parse(reply.Text) is JObject o && o["state"] is { Type: JTokenType.Integer } state && state.Value<long>() == 1;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Downloads a message's picture into <paramref name="luaTable"/> under <paramref name="msgId"/>,
    /// and keeps its bytes, unchanged, at the path when no file is there yet. A failure is logged and
    /// changes neither.
    /// </summary>
    public static IEnumerator DownloadImage_Single(string path, string url, object msgId, LuaTable luaTable)
    {
        ArgumentNullException.ThrowIfNull(msgId);
        ArgumentNullException.ThrowIfNull(luaTable);
        if (ScriptPath(path, nameof(DownloadImage_Single)) is not { } full)
            yield break;
        var fetch = Fetch(url);
        yield return Wait.Until(() => fetch.IsCompleted);
        var (body, error) = fetch.Result;
        var picture = error is null ? DecodePicture(body, url) : null;
        if (picture is null)
        {
            Log.Error(ImageErrorLog + (error ?? "the reply is not a PNG or JPEG picture") + "    URL: " + url);
            yield break;
        }
        luaTable[msgId] = picture;
        KeepFile(full, body, null);
    }

    /// <summary>
    /// Downloads a message's voice clip (WAV) into <paramref name="luaTable"/> under
    /// <paramref name="msgId"/>, and keeps it at the path when no file is there yet: the bytes as
    /// received with the WAV header of the given numbers written over their start.
    /// </summary>
    public static IEnumerator DownloadVoice_Single(string path, string url, object msgId, LuaTable luaTable, int frequency,
        int channels, int samples)
    {
        ArgumentNullException.ThrowIfNull(msgId);
        ArgumentNullException.ThrowIfNull(luaTable);
        if (ScriptPath(path, nameof(DownloadVoice_Single)) is not { } full)
            yield break;
        var fetch = Fetch(url);
        yield return Wait.Until(() => fetch.IsCompleted);
        var (body, error) = fetch.Result;
        AudioClip? clip = null;
        if (error is null)
        {
            try
            {
                clip = AudioClip.FromWav(body, Path.GetFileNameWithoutExtension(full));
            }
            catch (AudioFormatException ex)
            {
                error = ex.Message;
            }
        }
        if (clip is null || body.Length < MicPhone.HeaderLength)
        {
            Log.Error(VoiceErrorLog + (error ?? "the reply is too short for a WAV file") + "   URL: " + url);
            yield break;
        }
        luaTable[msgId] = clip;
        KeepFile(full, body, file => MicPhone.WriteHeader(file, frequency, channels, samples));
    }

    /// <summary>The body of a GET, or the error text in its place.</summary>
    private static async Task<(byte[] Body, string? Error)> Fetch(string url)
    {
        var request = HttpRequest.Get(url);
        request.Timeout = RequestTimeout;
        try
        {
            var reply = await Platform.Http.SendAsync(request).ConfigureAwait(false);
            return reply.IsSuccess ? (reply.Body, null) : ([], reply.Error ?? "HTTP " + reply.StatusCode.ToString(Invariant));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return ([], ex.Message);
        }
    }

    /// <summary>Writes a downloaded file when none is at the path; a write that fails is logged.</summary>
    private static void KeepFile(string full, byte[] body, Action<FileStream>? finish)
    {
        if (File.Exists(full))
            return;
        try
        {
            using var file = new FileStream(full, FileMode.CreateNew, FileAccess.ReadWrite);
            file.Write(body);
            finish?.Invoke(file);
        }
        catch (IOException ex)
        {
            // another download made it meanwhile, or the folder is missing
            Log.Error("cannot keep the download at " + full + ": " + ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error("cannot keep the download at " + full + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Downloads a large file, resuming what the path already holds: the length comes from a HEAD
    /// request's "Content-Length", the rest from one ranged GET whose bytes are appended frame by
    /// frame. <paramref name="progressAction"/> hears the fraction each frame, <paramref name="done"/>
    /// is called once the file is whole. A failed HEAD, a missing length, an error reply or a
    /// transfer that stalls for 15 s ends it with a log line and neither callback; what arrived stays
    /// for the next try.
    /// </summary>
    public static IEnumerator DownloadApk(string url, string path, Action<float>? progressAction, Action? done)
    {
        if (ScriptPath(path, nameof(DownloadApk)) is not { } full)
            yield break;
        var progress = 0f;
        var headRequest = HttpRequest.Head(url);
        headRequest.Timeout = RequestTimeout;
        var head = Platform.Http.SendAsync(headRequest);
        yield return Wait.Until(() => head.IsCompleted);
        var headReply = head.IsCompletedSuccessfully ? head.Result : HttpResponse.Failure("aborted");
        if (!headReply.IsSuccess)
        {
            Log.Error("DownloadApk: the length request failed: " + headRequest + " " + headReply);
            yield break;
        }
        if (!TryContentLength(headReply, out var total))
        {
            Log.Error("DownloadApk: no readable Content-Length: " + headRequest);
            yield break;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var file = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write);
        HttpStreamResponse? body = null;
        Task<HttpStreamResponse>? open = null;
        try
        {
            var present = file.Length;
            if (present >= total)
            {
                progress = 1;
                progressAction?.Invoke(progress);
                file.Dispose();
                done?.Invoke();
                yield break;
            }
            file.Seek(0, SeekOrigin.End);
            var request = HttpRequest.Get(url);
            request.Headers["Range"] = "bytes=" + present.ToString(Invariant) + "-" + total.ToString(Invariant);
            request.Timeout = RequestTimeout;
            open = Platform.Http.OpenReadAsync(request);
            yield return Wait.Until(() => open.IsCompleted);
            body = open.IsCompletedSuccessfully ? open.Result : HttpStreamResponse.Failure("aborted");
            if (body.StatusCode == 200)
            {
                // the whole file instead of the range: it starts again from nothing
                file.SetLength(0);
                present = 0;
            }
            else if (body.StatusCode != 206 || !RangeStartsAt(body, present))
            {
                Log.Error("DownloadApk: the ranged request failed: " + request + " " + body);
                yield break;
            }

            var reader = new BodyReader(body.Body);
            var lastByte = Time.UnscaledElapsed;
            while (true)
            {
                var finished = reader.Finished;
                var fresh = false;
                while (reader.Chunks.TryDequeue(out var chunk))
                {
                    file.Write(chunk);
                    present += chunk.Length;
                    fresh = true;
                }
                if (fresh)
                    lastByte = Time.UnscaledElapsed;
                progress = present == total ? 1f : (float)((double)present / total);
                progressAction?.Invoke(progress);
                if (finished)
                {
                    if (reader.Error is { } error)
                        Log.Error("DownloadApk: the transfer broke off: " + request + " " + error);
                    break;
                }
                if (Time.UnscaledElapsed - lastByte >= RequestTimeout.TotalSeconds)
                {
                    Log.Error("DownloadApk: no bytes for 15 s, given up: " + request);
                    break;
                }
                yield return null;
            }
            file.Flush();
        }
        finally
        {
            file.Dispose();
            body?.Dispose();
            if (body is null && open is not null)
                _ = open.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        if (progress >= 1)
            done?.Invoke();
    }

    private static bool TryContentLength(HttpResponse reply, out long total)
    {
        if (reply.Headers.TryGetValue("Content-Length", out var text))
            return long.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out total);
        if (reply.ContentLength is { } length)
        {
            total = length;
            return true;
        }
        total = 0;
        return false;
    }

    /// <summary>A partial reply must start where the file ends; one without a range is taken as asked.</summary>
    private static bool RangeStartsAt(HttpStreamResponse reply, long present)
    {
        if (!reply.Headers.TryGetValue("Content-Range", out var range))
            return true;
        // "bytes FROM-TO/TOTAL"
        var text = range.Trim();
        if (text.StartsWith("bytes", StringComparison.OrdinalIgnoreCase))
            text = text[5..].Trim();
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && long.TryParse(text[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from) && from == present;
    }

    /// <summary>Reads a reply body on a worker into chunks that the routine takes each frame.</summary>
    private sealed class BodyReader
    {
        private volatile bool _finished;

        public BodyReader(Stream body) => _ = Task.Run(() => Read(body));

        public ConcurrentQueue<byte[]> Chunks { get; } = new();

        /// <summary>The body has ended; every chunk is queued by then.</summary>
        public bool Finished => _finished;

        public string? Error { get; private set; }

        private async Task Read(Stream body)
        {
            try
            {
                var buffer = new byte[64 * 1024];
                int n;
                while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                    Chunks.Enqueue(buffer.AsSpan(0, n).ToArray());
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or HttpRequestException)
            {
                Error = ex.Message;
            }
            finally
            {
                _finished = true;
            }
        }
    }
}
