using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// Everything on the web site port: the pay page, the sub-game packs and the app installer. Packs and
/// the installer answer HEAD with their length and GET with the whole file or one byte range.
/// </summary>
internal sealed class WebSite(PackFolder packs, string? installerFile)
{
    public const string PayPath = "/pay.html";
    public const string PackPath = "/gamebundles_android/";
    public const string PackQuery = "?v=7.7";
    public const string InstallerPath = "/download/hall.apk";
    public const string PackContentType = "application/octet-stream";
    public const string InstallerContentType = "application/vnd.android.package-archive";

    public async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path.Equals(PayPath, StringComparison.OrdinalIgnoreCase))
        {
            await PayPage.WriteAsync(context);
        }
        else if (path.StartsWith(PackPath, StringComparison.OrdinalIgnoreCase) && packs.Find(path[PackPath.Length..]) is { } pack)
        {
            await FileResponder.SendFileAsync(context, pack, PackContentType);
        }
        else if (path.Equals(InstallerPath, StringComparison.OrdinalIgnoreCase) && installerFile is not null)
        {
            await FileResponder.SendFileAsync(context, installerFile, InstallerContentType);
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
    }
}
