using System.Collections;
using Engine;
using Engine.Platform;
using Engine.UI;
using SkiaSharp;

/// <summary>
/// A picture fetched and decoded off the main thread: from a web address through the platform's HTTP
/// service, or from a file on disk. The decoder takes whatever SkiaSharp reads (PNG, JPEG, GIF, BMP,
/// WebP, ...). Poll <see cref="IsDone"/> from a routine; then <see cref="Error"/> is null on success and
/// <see cref="Picture"/> holds the decoded pixels. A download body longer than <see cref="MaxBytes"/> and
/// a picture of more than <see cref="MaxPixels"/> pixels are refused, the latter before its pixels are
/// decoded. Disposing releases the pixels and aborts a request still under way.
/// </summary>
internal sealed class PictureRequest : IDisposable
{
    /// <summary>How long a download may take in all before it counts as failed.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The longest picture file a download takes in.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>The most pixels a picture may have (4096 × 4096, 64 MiB decoded); larger ones are not decoded.</summary>
    public const long MaxPixels = 4096L * 4096;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Result> _task;
    private int _disposed;

    private PictureRequest(Func<CancellationToken, Task<Result>> run)
    {
        // on a worker from the start, so that neither a reply that is there at once nor the decoding
        // holds up the caller's frame
        var cancel = _cancel.Token;
        _task = Task.Run(() => run(cancel), CancellationToken.None);
    }

    private sealed record Result(SKBitmap? Bitmap, byte[] Bytes, string? Error)
    {
        /// <summary>The picture encoded as PNG, when the request asked for it.</summary>
        public byte[]? Png { get; init; }
    }

    /// <summary>
    /// Downloads the picture at an http or https address (any other address fails) and encodes it anew
    /// as PNG, both on a worker.
    /// </summary>
    public static PictureRequest Download(string url)
    {
        var http = Platform.Http;
        return new PictureRequest(async cancel =>
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return new Result(null, [], "not a web address");
            var request = HttpRequest.Get(url);
            request.Timeout = DownloadTimeout;
            request.MaxBodyBytes = MaxBytes;
            var reply = await http.SendAsync(request, cancel).ConfigureAwait(false);
            if (!reply.IsSuccess) return new Result(null, [], reply.Error ?? "HTTP " + reply.StatusCode);
            var decoded = Decode(reply.Body);
            if (decoded.Bitmap is null) return decoded;
            try
            {
                return decoded with { Png = EncodePng(decoded.Bitmap) };
            }
            catch (InvalidDataException ex)
            {
                decoded.Bitmap.Dispose();
                return new Result(null, reply.Body, ex.Message);
            }
        });
    }

    /// <summary>Reads and decodes the picture file at a path.</summary>
    public static PictureRequest ReadFile(string path) =>
        new(async cancel =>
        {
            byte[] bytes;
            try
            {
                bytes = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OperationCanceledException)
            {
                return new Result(null, [], ex.Message);
            }
            return Decode(bytes);
        });

    public bool IsDone => _task.IsCompleted;

    /// <summary>
    /// Waits in a routine until the request is done, and in any case until the next frame: its result is never
    /// taken inside the call that started the request, however soon the worker finished, so what the caller does
    /// right after starting it (such as destroying the widget the picture is for) always comes first.
    /// </summary>
    public IEnumerator Arrival()
    {
        yield return null;
        if (!IsDone) yield return Wait.Until(() => IsDone);
    }

    /// <summary>What went wrong; null when the picture was fetched and decoded. Only meaningful once done.</summary>
    public string? Error => _task.IsCompletedSuccessfully ? _task.Result.Error : _task.Exception?.GetBaseException().Message ?? "aborted";

    /// <summary>The decoded pixels (only after a successful request).</summary>
    public SKBitmap Picture => Done().Bitmap ?? throw new InvalidOperationException("the picture request failed: " + Error);

    /// <summary>The decoded picture encoded anew as PNG (a download has done so on its worker).</summary>
    public byte[] EncodePng() => Done().Png ?? EncodePng(Picture);

    /// <summary>
    /// A texture of the picture: the fetched bytes themselves when they are PNG or JPEG (which the
    /// window decodes), else the picture encoded as PNG.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var result = Done();
        var picture = Picture;
        try
        {
            var (w, h) = Texture2D.ReadSize(result.Bytes);
            if (w == picture.Width && h == picture.Height) return Texture2D.FromEncoded(result.Bytes, name);
        }
        catch (FormatException)
        {
            // another format: encoded anew below
        }
        return Texture2D.FromEncoded(EncodePng(picture), name);
    }

    /// <summary>Whether a picture of that size may be decoded: at least one pixel, at most <see cref="MaxPixels"/>.</summary>
    public static bool IsSaneSize(int width, int height) =>
        width > 0 && height > 0 && (long)width * height <= MaxPixels;

    /// <summary>
    /// Decodes a whole picture file's bytes; a picture the decoder cannot read, or one larger than
    /// <see cref="MaxPixels"/> (told by its header, before any pixel is decoded), throws.
    /// </summary>
    public static SKBitmap DecodeOrThrow(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("the data is not a picture that can be decoded");
        if (!IsSaneSize(codec.Info.Width, codec.Info.Height))
            throw new InvalidDataException($"the picture is {codec.Info.Width}x{codec.Info.Height} pixels, more than {MaxPixels} are not decoded");
        var info = codec.Info.WithColorType(SKImageInfo.PlatformColorType).WithAlphaType(SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        try
        {
            // a picture whose data ends early is refused, not shown (and cached) half drawn
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result != SKCodecResult.Success) throw new InvalidDataException("the picture cannot be decoded: " + result);
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    public static byte[] EncodePng(SKBitmap picture)
    {
        using var image = SKImage.FromBitmap(picture) ?? throw new InvalidDataException("the picture cannot be encoded");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidDataException("the picture cannot be encoded as PNG");
        return data.ToArray();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _cancel.Cancel();
        // the pixels go once the work has ended, whenever that is
        _task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result.Bitmap?.Dispose();
            _cancel.Dispose();
        }, TaskScheduler.Default);
    }

    private Result Done()
    {
        if (!_task.IsCompleted) throw new InvalidOperationException("the picture request is still under way");
        return _task.IsCompletedSuccessfully ? _task.Result : new Result(null, [], Error);
    }

    private static Result Decode(byte[] bytes)
    {
        try
        {
            return new Result(DecodeOrThrow(bytes), bytes, null);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            return new Result(null, bytes, ex.Message);
        }
    }
}
