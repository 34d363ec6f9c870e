using Engine;
using Engine.Platform;

/// <summary>
/// One load of a resource pack from an address, in the background: a "file://" address is read from
/// disk, any other address is fetched with one GET through the platform's HTTP service, without a time
/// limit and without a retry. Routines poll <see cref="IsDone"/> each frame and then take
/// <see cref="Pack"/> or <see cref="Error"/>.
/// </summary>
public sealed class PackLoadRequest
{
    public const string FileScheme = "file://";

    private readonly Task<Pack> _task;

    private PackLoadRequest(string address)
    {
        Address = address;
        var http = Platform.Http;
        _task = Task.Run(() => Load(address, http));
    }

    /// <summary>Starts loading the pack at <paramref name="address"/>.</summary>
    public static PackLoadRequest Start(string address) => new(address ?? "");

    public string Address { get; }

    /// <summary>The load has ended, with a pack or with an error.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>The loaded pack; none while running and after a failure.</summary>
    public Pack? Pack => _task.IsCompletedSuccessfully ? _task.Result : null;

    /// <summary>What went wrong; none while running and after a success.</summary>
    public string? Error => _task.IsCompleted && !_task.IsCompletedSuccessfully
        ? _task.Exception?.GetBaseException().Message ?? "canceled"
        : null;

    private static async Task<Pack> Load(string address, IHttpService http)
    {
        if (address.Length == 0) throw new InvalidOperationException("no pack address");
        if (address.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            return Pack.LoadFromFile(address[FileScheme.Length..]);
        var reply = await http.SendAsync(HttpRequest.Get(address)).ConfigureAwait(false);
        if (!reply.IsSuccess)
            throw new IOException(reply.Error ?? "HTTP " + reply.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Pack.LoadFromMemory(reply.Body, NameOf(address));
    }

    /// <summary>The last part of the address without its query.</summary>
    private static string NameOf(string address)
    {
        var query = address.IndexOf('?', StringComparison.Ordinal);
        var path = query < 0 ? address : address[..query];
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
