using System.Collections;
using Engine;
using Engine.Platform;

namespace Game.Default;

/// <summary>
/// One GET of a web API address inside a routine. The request ends after 15 s (or the given limit) of the
/// frame clock (or of the HTTP client) when no reply came, as a failure without a reply. A reply body
/// longer than <see cref="MaxReplyBytes"/> is not taken in: it fails as too large.
/// </summary>
internal static class RecordRequest
{
    public const double TimeoutSeconds = 15;

    /// <summary>The longest reply body of a web API call (records, pack lists and the version document are far smaller).</summary>
    public const long MaxReplyBytes = 4L * 1024 * 1024;

    public static IEnumerator Get(string url, Action<HttpResponse> done) => Get(url, done, TimeoutSeconds);

    public static IEnumerator Get(string url, Action<HttpResponse> done, double timeoutSeconds)
    {
        using var cancel = new CancellationTokenSource();
        var request = HttpRequest.Get(url);
        request.Timeout = TimeSpan.FromSeconds(timeoutSeconds);
        request.MaxBodyBytes = MaxReplyBytes;
        var task = Platform.Http.SendAsync(request, cancel.Token);
        var deadline = Time.UnscaledElapsed + timeoutSeconds;
        yield return Wait.Until(() => task.IsCompleted || Time.UnscaledElapsed >= deadline);
        if (!task.IsCompleted)
        {
            cancel.Cancel();
            done(HttpResponse.Failure(HttpResponse.TimeoutError));
            yield break;
        }
        HttpResponse response;
        try
        {
            response = task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            response = HttpResponse.Failure(ex.Message);
        }
        done(response);
    }

    /// <summary>What went wrong with a reply that is not a success, for log lines.</summary>
    public static string ErrorText(HttpResponse response) => response.Error ?? "HTTP " + response.StatusCode;
}
