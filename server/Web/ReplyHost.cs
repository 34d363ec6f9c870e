using System.Globalization;
using System.Text.RegularExpressions;

namespace Hall.Server.Web;

/// <summary>
/// Builds the addresses that replies hand back (pack parts, the installer, avatars) on the configured
/// host name (<see cref="Hosting.LocalServerOptions.Host"/>). What a request's Host header says is never
/// written into a reply, so a client cannot make the server hand out addresses on another host.
/// </summary>
internal sealed partial class ReplyHost
{
    public const string Loopback = "127.0.0.1";

    /// <exception cref="ArgumentException">The host is not a plain host name or address.</exception>
    public ReplyHost(string host)
    {
        if (!IsPlainHost(host)) throw new ArgumentException($"'{host}' is not a plain host name or address", nameof(host));
        Host = host;
    }

    public string Host { get; }

    /// <summary>A host name, an IPv4 address or an IPv6 address in brackets; nothing else.</summary>
    public static bool IsPlainHost(string? host) => host is not null && PlainHost().IsMatch(host);

    public string Address(int port, string pathAndQuery) =>
        string.Create(CultureInfo.InvariantCulture, $"http://{Host}:{port}{pathAndQuery}");

    [GeneratedRegex(@"^(?:[A-Za-z0-9](?:[A-Za-z0-9.-]{0,98}[A-Za-z0-9])?|\[[0-9A-Fa-f:.]{2,45}\])$")]
    private static partial Regex PlainHost();
}
