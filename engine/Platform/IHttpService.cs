namespace Engine.Platform;

/// <summary>
/// HTTP requests. Network failures, time-outs and aborts never throw: they come back as a
/// response with <see cref="HttpResponse.StatusCode"/> 0 and <see cref="HttpResponse.Error"/> set.
/// Cancelling the token aborts the request.
/// </summary>
public interface IHttpService
{
    Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default);

    /// <summary>
    /// Streams the reply body into <paramref name="path"/>. With <see cref="HttpRequest.RangeFrom"/>
    /// set and a partial reply (206) the body is appended at that offset; a whole reply (200) starts
    /// the file anew. <paramref name="progress"/> gets the number of bytes in the file so far. An
    /// error status leaves the file untouched; an interrupted transfer keeps what arrived.
    /// </summary>
    Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
        CancellationToken cancel = default);

    /// <summary>
    /// Sends the request and hands over the reply once its headers are in; the body is read from the
    /// reply's stream (worker threads read it in their own chunks). <see cref="HttpRequest.Timeout"/>
    /// limits the wait for the headers. Services that cannot stream give the whole body as a stream.
    /// </summary>
    async Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default) =>
        HttpStreamResponse.FromResponse(await SendAsync(request, cancel).ConfigureAwait(false));
}
