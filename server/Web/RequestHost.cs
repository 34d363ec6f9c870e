using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// Builds the addresses that replies hand back (pack parts, the installer, avatars) on the host name
/// the client used, so that a client that reached the server as "localhost" keeps doing so. A Host
/// header that is not a plain host name or address is not echoed: 127.0.0.1 is used instead.
/// </summary>
internal static partial class RequestHost
{
    public const string Loopback = "127.0.0.1";

    public static string Of(HttpRequest request)
    {
        var host = request.Host.HasValue ? request.Host.Host : "";
        return PlainHost().IsMatch(host) ? host : Loopback;
    }

    public static string Address(HttpRequest request, int port, string pathAndQuery) =>
        string.Create(CultureInfo.InvariantCulture, $"http://{Of(request)}:{port}{pathAndQuery}");

    [GeneratedRegex(@"^(?:[A-Za-z0-9](?:[A-Za-z0-9.-]{0,98}[A-Za-z0-9])?|\[[0-9A-Fa-f:.]{2,45}\])$")]
    private static partial Regex PlainHost();
}
