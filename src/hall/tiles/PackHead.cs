using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;

/// <summary>
/// A HEAD request inside a routine that learns the length a server announces for a pack address. The
/// wait ends after <see cref="TimeoutSeconds"/> of the frame clock (or of the HTTP client) when no reply came.
/// A "file://" address (a cached pack) is not sent anywhere: its length is the file's own.
/// </summary>
internal static class PackHead
{
    public const double TimeoutSeconds = 15;

    /// <summary>
    /// Sends the HEAD request and waits for it; <paramref name="done"/> gets the "Content-Length" of a
    /// successful reply when it is present and reads as a 64-bit integer, else null.
    /// </summary>
    public static IEnumerator ContentLength(string url, Action<long?> done)
    {
        if (url.StartsWith(PackLoadRequest.FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            done(FileLength(url[PackLoadRequest.FileScheme.Length..]));
            yield break;
        }
        using var cancel = new CancellationTokenSource();
        var request = HttpRequest.Head(url);
        request.Timeout = TimeSpan.FromSeconds(TimeoutSeconds);
        var task = Platform.Http.SendAsync(request, cancel.Token);
        var deadline = Time.UnscaledElapsed + TimeoutSeconds;
        yield return Wait.Until(() => task.IsCompleted || Time.UnscaledElapsed >= deadline);
        if (!task.IsCompleted)
        {
            cancel.Cancel();
            done(null);
            yield break;
        }
        HttpResponse reply;
        try
        {
            reply = task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Log.Debug("pack size of " + HttpRequest.Head(url) + ": " + ex.Message);
            done(null);
            yield break;
        }
        done(reply.IsSuccess ? Length(reply) : null);
    }

    private static long? FileLength(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.Exists ? file.Length : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static long? Length(HttpResponse reply)
    {
        if (reply.Headers.TryGetValue("Content-Length", out var text) &&
            long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fromHeader))
        {
            return fromHeader;
        }
        return reply.ContentLength;
    }
}
