using Engine;
using Engine.Platform;

namespace Assets.Code.Pasik;

/// <summary>
/// One load of a Pasik pack from an address that tells how far its download has come, for the loading
/// screen's bar: a "file://" address is read from the disk, any other is fetched with a GET through the
/// platform's HTTP service, its body read as it arrives. It runs in the background; routines poll
/// <see cref="IsDone"/> and <see cref="DownloadProgress"/> each frame and then take <see cref="Pack"/> or
/// <see cref="Error"/>.
/// </summary>
public sealed class PackAddressRequest
{
    public const string FileScheme = "file://";

    private readonly Task<Pack> _task;
    private long _received;
    private long _length = -1;

    private PackAddressRequest(string address)
    {
        Address = address;
        _task = address.StartsWith(FileScheme, StringComparison.Ordinal)
            ? Pack.LoadFromFileAsync(address[FileScheme.Length..])
            : Fetch(address);
    }

    /// <summary>Starts loading the pack at <paramref name="address"/>.</summary>
    public static PackAddressRequest Start(string address) => new(address);

    public string Address { get; }

    /// <summary>The load has ended, with a pack or with an error.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>The share of the body received, 0..1; 0 while its length is unknown, 1 once the load has ended.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            var length = Interlocked.Read(ref _length);
            return length > 0 ? (float)Math.Clamp((double)Interlocked.Read(ref _received) / length, 0, 1) : 0f;
        }
    }

    /// <summary>The loaded pack once the load succeeded; none before and after a failure.</summary>
    public Pack? Pack => _task.IsCompletedSuccessfully ? _task.Result : null;

    /// <summary>What went wrong, once the load failed; none otherwise.</summary>
    public string? Error => _task.IsFaulted ? _task.Exception!.GetBaseException().Message : _task.IsCanceled ? "canceled" : null;

    private async Task<Pack> Fetch(string address)
    {
        using var reply = await Platform.Http.OpenReadAsync(HttpRequest.Get(address)).ConfigureAwait(false);
        if (!reply.IsSuccess) throw new IOException(reply.Error ?? "HTTP " + reply.StatusCode);
        if (reply.ContentLength is { } announced) Interlocked.Exchange(ref _length, announced);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            var read = await reply.Body.ReadAsync(buffer).ConfigureAwait(false);
            if (read == 0) break;
            body.Write(buffer, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return Pack.LoadFromMemory(body.ToArray(), address);
    }
}
