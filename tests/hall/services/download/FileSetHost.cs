using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Game.Default;
using Tests.Engine;

namespace Tests.Hall.Services.Download;

/// <summary>
/// A hot-update file host on a free loopback port: file lists at "/&lt;code&gt;/files.txt" and the
/// packed files under "/files/&lt;code&gt;/", named by their digest. HEAD answers the length, a range
/// request the rest of the file; every request is recorded.
/// </summary>
public sealed class FileSetHost : IDisposable
{
    private readonly LocalHttpServer _server;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public FileSetHost()
    {
        _server = new LocalHttpServer(Handle);
    }

    public string Root => _server.Url("/");

    public string Base(string code) => _server.Url("/files/" + code + "/");

    /// <summary>Requests as "METHOD /path" with " from N" for a range.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Paths answered with the whole file even when a range is asked.</summary>
    public HashSet<string> IgnoreRange { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose GET stops after half the body.</summary>
    public HashSet<string> CutShort { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose GET sends half the body, then waits until <see cref="Release"/>.</summary>
    public HashSet<string> Stall { get; } = new(StringComparer.Ordinal);

    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets the stalled transfers end.</summary>
    public void Release() => _release.TrySetResult();

    /// <summary>Paths that serve these bytes in place of the file (the digest then fails).</summary>
    public ConcurrentDictionary<string, byte[]> Damaged { get; } = new(StringComparer.Ordinal);

    public void Put(string path, byte[] body) => _files[path] = body;

    public void Remove(string path) => _files.TryRemove(path, out _);

    public IEnumerable<string> Gets(string pathPart) =>
        Requests.Where(r => r.StartsWith("GET ", StringComparison.Ordinal) && r.Contains(pathPart, StringComparison.Ordinal));

    /// <summary>A packed file: the FastLZ block and the 4-byte little-endian unpacked length.</summary>
    public static byte[] Pack(byte[] data)
    {
        var block = data.Length == 0 ? [] : FastLZ.Compress(1, data);
        var packed = new byte[block.Length + 4];
        block.CopyTo(packed, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(packed.AsSpan(block.Length), (uint)data.Length);
        return packed;
    }

    public static string Digest(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>
    /// Serves a file set: each file packed under its digest, and the list with the stamp, the base and
    /// one line per file. Returns the list's text.
    /// </summary>
    public string Publish(string code, string stamp, IEnumerable<(string Path, string Content)> files, Func<string, string>? sizeText = null) =>
        Publish(code, stamp, files.Select(f => (f.Path, Encoding.UTF8.GetBytes(f.Content))), sizeText);

    public string Publish(string code, string stamp, IEnumerable<(string Path, byte[] Content)> files, Func<string, string>? sizeText = null)
    {
        var list = new StringBuilder().Append(stamp).Append('\n').Append(Base(code)).Append('\n');
        foreach (var (path, content) in files)
        {
            var packed = Pack(content);
            var digest = Digest(packed);
            var slash = path.LastIndexOf('/');
            Put("/files/" + code + "/" + (slash < 0 ? "" : path[..(slash + 1)]) + digest, packed);
            var size = packed.Length.ToString(CultureInfo.InvariantCulture);
            list.Append(path).Append('|').Append(digest).Append('|').Append(sizeText?.Invoke(size) ?? size).Append('\n');
        }
        var text = list.ToString();
        Put("/" + code + "/files.txt", Encoding.UTF8.GetBytes(text));
        return text;
    }

    /// <summary>The served address of a file of a published set.</summary>
    public string PathOf(string code, string path, string content) => PathOf(code, path, Encoding.UTF8.GetBytes(content));

    public string PathOf(string code, string path, byte[] content)
    {
        var digest = Digest(Pack(content));
        var slash = path.LastIndexOf('/');
        return "/files/" + code + "/" + (slash < 0 ? "" : path[..(slash + 1)]) + digest;
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = request.Url!.AbsolutePath;
        var range = request.Headers["Range"];
        long from = 0;
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
            from = long.Parse(range[6..].TrimEnd('-'), CultureInfo.InvariantCulture);
        Requests.Enqueue(request.HttpMethod + " " + path + (range is null ? "" : " from " + from));
        if (!_files.TryGetValue(path, out var body))
        {
            response.StatusCode = 404;
            return;
        }
        if (Damaged.TryGetValue(path, out var damaged))
            body = damaged;
        if (request.HttpMethod == "HEAD")
        {
            response.ContentLength64 = body.Length;
            return;
        }
        if (range is not null && !IgnoreRange.Contains(path) && from > 0)
        {
            response.StatusCode = 206;
            response.AddHeader("Content-Range", $"bytes {from}-{body.Length - 1}/{body.Length}");
            body = body[(int)from..];
        }
        response.ContentLength64 = body.Length;
        if (CutShort.Contains(path))
        {
            await response.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await response.OutputStream.FlushAsync();
            response.Abort();
            return;
        }
        if (Stall.Contains(path))
        {
            await response.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await response.OutputStream.FlushAsync();
            await _release.Task;
            response.Abort();
            return;
        }
        await response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        Release();
        _server.Dispose();
    }
}
