using Engine;
using Engine.Platform;

namespace Assets.Code.Poker;

/// <summary>
/// One load of a pack from an address: a "file://" address is read from disk, any other is fetched over
/// HTTP into a file of the temporary cache folder and read from there (the file is removed again). It
/// runs in the background; routines poll <see cref="IsDone"/>, <see cref="DownloadedBytes"/> and
/// <see cref="Pack"/> each frame. Main thread only.
/// </summary>
public sealed class Poker_PackRequest : IDisposable
{
    public const string FileScheme = "file://";

    private readonly PackRequest? _download;
    private readonly string? _downloadFile;
    private Task<Pack>? _read;
    private bool _aborted;
    private long _fileBytes;
    private bool _disposed;

    private Poker_PackRequest(string address)
    {
        Address = address;
        if (address.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            var path = address.Substring(FileScheme.Length);
            _read = Task.Run(() =>
            {
                var pack = Pack.LoadFromFile(path);
                Interlocked.Exchange(ref _fileBytes, new FileInfo(path).Length);
                return pack;
            });
            return;
        }
        _downloadFile = System.IO.Path.Combine(Paths.TemporaryCacheFolder, "pack_" + Guid.NewGuid().ToString("N") + ".p");
        _download = PackRequest.DownloadToFile(address, _downloadFile);
    }

    /// <summary>Starts loading the pack at <paramref name="address"/>.</summary>
    public static Poker_PackRequest Load(string address) => new(address);

    public string Address { get; }

    /// <summary>The HTTP download, for an address that is not a file.</summary>
    public PackRequest? Download => _download;

    /// <summary>Bytes that arrived so far: the download's, or the whole file once read.</summary>
    public long DownloadedBytes => _download?.DownloadedBytes ?? Interlocked.Read(ref _fileBytes);

    /// <summary>The load has ended: read, failed or aborted.</summary>
    public bool IsDone
    {
        get
        {
            if (_aborted) return _download?.IsDone ?? true;
            if (_read is null && _download is { IsDone: true } download)
            {
                if (!download.IsSuccess) return true;
                var file = _downloadFile!;
                _read = Task.Run(() => Pack.LoadFromFile(file));
            }
            return _read?.IsCompleted ?? false;
        }
    }

    /// <summary>The loaded pack once the load ended well.</summary>
    public Pack? Pack => !_aborted && IsDone && _read is { IsCompletedSuccessfully: true } read ? read.Result : null;

    public bool IsSuccess => Pack is not null;

    /// <summary>What went wrong; none while running and after success.</summary>
    public string? Error
    {
        get
        {
            if (_aborted) return HttpResponse.AbortError;
            if (!IsDone) return null;
            if (_download is { IsSuccess: false } download) return download.Error ?? "HTTP " + download.StatusCode;
            if (_read is { IsFaulted: true } read) return read.Exception!.GetBaseException().Message;
            return null;
        }
    }

    /// <summary>Progress 0..1 of the download's own or, with a probed size, of its bytes; a file read counts 1 once done.</summary>
    public float Progress => _download is { } download
        ? GameDownloadService.PartProgressOf(Address, download)
        : IsSuccess ? 1f : 0f;

    /// <summary>Cancels the load.</summary>
    public void Abort()
    {
        _aborted = true;
        _download?.Abort();
    }

    /// <summary>Releases the request (aborting it when it still runs) and removes its download file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_download is null) return;
        _download.Dispose();
        var file = _downloadFile!;
        var reading = _read;
        // the file goes once nothing reads or writes it any more
        Task.Run(async () =>
        {
            try
            {
                if (reading is not null) await reading.ConfigureAwait(false);
            }
            catch (Exception)
            {
                // its failure was reported through Error
            }
            for (var i = 0; i < 50; i++)
            {
                try
                {
                    if (File.Exists(file)) File.Delete(file);
                    return;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    await Task.Delay(100).ConfigureAwait(false);
                }
            }
        });
    }
}
