using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// The pay page the recharge panel opens: it shows the amount in coins and money and the account name.
/// Both come from the address and are HTML-escaped; an amount that is not a whole number of coins is
/// answered with 400 and a page that says so.
/// </summary>
internal static class PayPage
{
    public const string Title = "充值";
    public const string BadAmount = "充值金额无效";

    public static async Task WriteAsync(HttpContext context)
    {
        var query = context.Request.Query;
        var coinText = query["coin"].ToString();
        var name = query["name"].ToString();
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

    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
