using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// Sends a file for GET and HEAD with its length, honouring one byte range ("bytes=a-b", "bytes=a-" or
/// "bytes=-n"). A range that starts beyond the end gets 416; a header that is not one plain byte range
/// is ignored and the whole file is sent, as HTTP allows.
/// </summary>
internal static class FileResponder
{
    /// <summary>Sends a file of the disk; 404 when it cannot be opened.</summary>
    public static async Task SendFileAsync(HttpContext context, string path, string contentType)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        await SendAsync(context, file, contentType);
    }

    /// <summary>Sends a seekable stream and disposes it.</summary>
    public static async Task SendAsync(HttpContext context, Stream content, string contentType)
    {
        var request = context.Request;
        var response = context.Response;
        await using var file = content;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }
        var length = file.Length;
        response.ContentType = contentType;
        response.Headers.AcceptRanges = "bytes";
        long from = 0;
        var count = length;
        switch (ParseRange(request.Headers.Range.ToString(), length))
        {
            case { Unsatisfiable: true }:
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            case { From: var start, To: var end }:
                from = start;
                count = end - start + 1;
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{end}/{length}");
                break;
            case null:
                response.StatusCode = StatusCodes.Status200OK;
                break;
        }
        response.ContentLength = count;
        if (HttpMethods.IsHead(request.Method) || count == 0)
        {
            return;
        }
        file.Position = from;
        var buffer = new byte[81920];
        var left = count;
        while (left > 0)
        {
            var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), context.RequestAborted);
            if (read == 0)
            {
                break; // the file shrank while being sent; the client sees a short body
            }
            await response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted);
            left -= read;
        }
    }

    /// <summary>The one range of a Range header, clamped to the file; null when there is none to honour.</summary>
    internal static ByteRange? ParseRange(string header, long length)
    {
        const string unit = "bytes=";
        if (string.IsNullOrWhiteSpace(header) || !header.StartsWith(unit, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var spec = header[unit.Length..].Trim();
        var dash = spec.IndexOf('-');
        if (dash < 0 || spec.Contains(','))
        {
            return null;
        }
        var first = spec[..dash].Trim();
        var last = spec[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // The last n bytes.
            if (!TryParse(last, out var suffix))
            {
                return null;
            }
            return suffix == 0 || length == 0
                ? new ByteRange(0, 0, true)
                : new ByteRange(Math.Max(0, length - suffix), length - 1, false);
        }
        if (!TryParse(first, out var from))
        {
            return null;
        }
        long to;
        if (last.Length == 0)
        {
            to = length - 1;
        }
        else if (!TryParse(last, out to) || to < from)
        {
            return null;
        }
        if (from >= length)
        {
            return new ByteRange(0, 0, true);
        }
        return new ByteRange(from, Math.Min(to, length - 1), false);
    }

    private static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
