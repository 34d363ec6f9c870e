using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// The pay page the recharge panel opens: it shows the amount in coins and money and the account name.
/// Both come from the address and are HTML-escaped; an amount that is not a whole number of coins is
/// answered with 400 and a page that says so. The hall appends the name as it stands, after the amount,
/// so the name is the rest of the address after "name=" with only its percent-escapes decoded: a plus
/// sign or an ampersand in a name stays part of it.
/// </summary>
internal static class PayPage
{
    public const string Title = "充值";
    public const string BadAmount = "充值金额无效";

    public static async Task WriteAsync(HttpContext context)
    {
        var query = context.Request.Query;
        var coinText = query["coin"].ToString();
        var name = RawName(context.Request.QueryString.Value);
        string body;
        if (long.TryParse(coinText, NumberStyles.None, CultureInfo.InvariantCulture, out var coins))
        {
            var money = (coins / 10000.0).ToString("0.00", CultureInfo.InvariantCulture);
            body = $"<p class=\"name\">账号: {Escape(name)}</p>\n<p class=\"coin\">金额: {coins.ToString(CultureInfo.InvariantCulture)} 金币 ({money} 元)</p>";
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            body = $"<p class=\"error\">{BadAmount}: {Escape(coinText)}</p>";
        }
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(
            $"<!DOCTYPE html>\n<html>\n<head><meta charset=\"utf-8\"><title>{Title}</title></head>\n<body>\n<h1>{Title}</h1>\n{body}\n</body>\n</html>\n");
    }

    /// <summary>Everything after the first "name=" parameter of the raw query, percent-decoded; empty without one.</summary>
    internal static string RawName(string? query)
    {
        const string key = "name=";
        var text = query ?? "";
        var start = text.StartsWith('?') ? 1 : 0;
        while (start < text.Length)
        {
            if (string.CompareOrdinal(text, start, key, 0, key.Length) == 0)
            {
                return Uri.UnescapeDataString(text[(start + key.Length)..]);
            }
            var next = text.IndexOf('&', start);
            if (next < 0)
            {
                break;
            }
            start = next + 1;
        }
        return "";
    }

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
