namespace Engine.Platform.Fakes;

/// <summary>
/// HTTP answered by a handler: every request is recorded, then given to <see cref="Handler"/>
/// (no handler: a 404). Downloads write the handler's body to the file. A body longer than the request's
/// <see cref="HttpRequest.MaxBodyBytes"/> fails as the desktop service fails it.
/// </summary>
public sealed class FakeHttpService : IHttpService
{
    private readonly List<HttpRequest> _requests = [];

    public Func<HttpRequest, HttpResponse>? Handler { get; set; }

    /// <summary>Every request so far, in order.</summary>
    public IReadOnlyList<HttpRequest> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) =>
        Task.FromResult(Answer(request, cancel));

    public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
        CancellationToken cancel = default)
    {
        var reply = Answer(request, cancel);
        if (!reply.IsSuccess) return Task.FromResult(reply);
        var start = reply.StatusCode == 206 && request.RangeFrom is > 0 ? request.RangeFrom.Value : 0;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using (var file = new FileStream(path, start > 0 ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write))
        {
            file.SetLength(start);
            file.Position = start;
            file.Write(reply.Body);
            progress?.Report(file.Position);
        }
        return Task.FromResult(new HttpResponse
        {
            StatusCode = reply.StatusCode,
            Headers = reply.Headers,
            ContentLength = reply.ContentLength,
        });
    }

    private HttpResponse Answer(HttpRequest request, CancellationToken cancel)
    {
        lock (_requests) _requests.Add(request);
        if (cancel.IsCancellationRequested) return HttpResponse.Failure(HttpResponse.AbortError);
        var reply = Handler?.Invoke(request) ?? HttpResponse.FromText(404, "");
        return request.MaxBodyBytes is { } limit && reply.Error is null && reply.Body.Length > limit
            ? HttpResponse.TooLarge(limit)
            : reply;
    }
}
