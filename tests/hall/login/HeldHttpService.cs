/*
 * Lets a test decide when and how a request is answered. SendAsync records the request and returns
 * a pending task, and Answer completes the oldest one still queued. Requests may come from other
 * threads than the test's, so both lists are locked and Requests returns a copy.
 */
using Engine.Platform;

namespace Tests.Hall.Login;

/// <summary>HTTP whose requests wait until the test answers them, oldest first.</summary>
internal sealed class HeldHttpService : IHttpService
{
    private readonly List<(HttpRequest Request, TaskCompletionSource<HttpResponse> Reply)> _waiting = [];
    private readonly List<HttpRequest> _all = [];

    public IReadOnlyList<HttpRequest> Requests
    {
        get
        {
            lock (_all) return _all.ToArray();
        }
    }

    public int Waiting
    {
        get
        {
            lock (_waiting) return _waiting.Count;
        }
    }

    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
    {
        // Code awaiting the reply continues on its own and not inside the call to Answer or the
        // cancellation.
        var reply = new TaskCompletionSource<HttpResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_all) _all.Add(request);
        lock (_waiting) _waiting.Add((request, reply));
        // A cancelled request ends with the abort error but keeps its place in the queue, so it
        // still counts in Waiting and takes up one Answer.
        cancel.Register(() => reply.TrySetResult(HttpResponse.Failure(HttpResponse.AbortError)));
        return reply.Task;
    }

    public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
        CancellationToken cancel = default) => throw new NotSupportedException();

    /// <summary>
    /// Answers the oldest waiting request; a body longer than the request takes fails as the desktop
    /// service fails it.
    /// </summary>
    public void Answer(HttpResponse response)
    {
        HttpRequest request;
        TaskCompletionSource<HttpResponse> reply;
        // Needs at least one queued request; on an empty queue the index throws, so check Waiting
        // first.
        lock (_waiting)
        {
            (request, reply) = _waiting[0];
            _waiting.RemoveAt(0);
        }
        // A body of exactly the limit passes, and a response that is already an error is left as
        // it is.
        if (request.MaxBodyBytes is { } limit && response.Error is null && response.Body.Length > limit)
            response = HttpResponse.TooLarge(limit);
        // Has no effect if cancellation completed the task earlier.
        reply.TrySetResult(response);
    }
}
