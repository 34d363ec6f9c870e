/*
 * Picks a handler by comparing the request path without regard to case, and answers 404 when
 * nothing matches. API calls go through the dispatcher, which turns failures into envelopes, while
 * the upload sets an HTTP status beside its envelope. An accepted upload is kept in the avatar
 * store, and its address, which leads back to the avatar branch here, is then recorded on the
 * account. ChatWebApi also calls ApiCall, so a change there reaches both services.
 */
using Hall.Server.Accounts;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Web;

/// <summary>
/// Everything on the web API port: the API calls ("/app/Auth.ashx"), the app-version document
/// ("/update/version.js"), the avatar upload ("/uploadface.ashx") and the uploaded avatars ("/face/").
/// </summary>
internal sealed class ApiSite(ApiDispatcher api, AccountStore accounts, AvatarStore avatars, string appVersion, ReplyHost host,
    Func<int> apiPort, Func<int> webPort, Action<string> log)
{
    public const string AuthPath = "/app/Auth.ashx";
    public const string VersionPath = "/update/version.js";
    public const string UploadPath = "/uploadface.ashx";
    public const string UploadDone = "上传成功";
    public const string NoFile = "请选择图片";
    public const string FileTooLarge = "图片太大";
    public const string NotAPicture = "文件不是图片";

    public async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path.Equals(AuthPath, StringComparison.OrdinalIgnoreCase))
        {
            await ApiCall(context, api);
        }
        else if (path.Equals(VersionPath, StringComparison.OrdinalIgnoreCase))
        {
            await Version(context);
        }
        else if (path.Equals(UploadPath, StringComparison.OrdinalIgnoreCase))
        {
            await Upload(context);
        }
        else if (path.StartsWith(AvatarStore.Folder, StringComparison.OrdinalIgnoreCase)
                 && avatars.Find(path[AvatarStore.Folder.Length..]) is { } picture)
        {
            // The type comes from the bytes because stored names end in ".jpg" even for a PNG.
            // SendAsync disposes the stream and handles HEAD and byte ranges.
            await FileResponder.SendAsync(context, new MemoryStream(picture, writable: false), AvatarStore.ContentTypeOf(picture));
        }
        else
        {
            // Also reached for an avatar name that is malformed or no longer kept, such as one
            // replaced by a newer upload.
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
    }

    /// <summary>A call of the request form "?methods=NAME&amp;args=JSON", answered with the envelope.</summary>
    public static async Task ApiCall(HttpContext context, ApiDispatcher dispatcher)
    {
        var query = context.Request.Query;
        // An absent key reads as an empty text, which the dispatcher refuses. Failures leave the
        // HTTP status untouched, so callers must look at "state".
        var reply = dispatcher.Handle(query["methods"].ToString(), query["args"].ToString(), context.Request);
        await WriteJson(context.Response, reply);
    }

    private async Task Version(HttpContext context)
    {
        // The installer is on the web site's port, not this one, hence webPort; it is asked again
        // on each request.
        var document = new JObject
        {
            ["android"] = appVersion,
            ["androidUrl"] = host.Address(webPort(), WebSite.InstallerPath),
        };
        await WriteJson(context.Response, document.ToString(Formatting.None));
    }

    private async Task Upload(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "POST";
            return;
        }
        // The token travels in the query, so an unknown one is refused before the form is read.
        var account = accounts.FindByToken(request.Query["token"].ToString());
        if (account is null)
        {
            await Refuse(context, StatusCodes.Status403Forbidden, ApiRefusal.BadToken);
            return;
        }
        if (!request.HasFormContentType)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, NoFile);
            return;
        }
        IFormFile? file;
        try
        {
            file = (await request.ReadFormAsync(context.RequestAborted)).Files.GetFile("file");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // This catch must stay ahead of the next one, whose filter also matches
            // BadHttpRequestException and would answer 400 instead of 413.
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, FileTooLarge);
            return;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, NoFile);
            return;
        }
        if (file is null || file.Length == 0)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, NoFile);
            return;
        }
        // Exactly 12 MiB (12,582,912 bytes) still passes. The check comes before the array below
        // is allocated, so it bounds that allocation.
        if (file.Length > AvatarStore.MaxBytes)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, FileTooLarge);
            return;
        }
        var data = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
        {
            // Throws if the stream ends early, so a partly filled array never reaches the picture
            // check.
            await stream.ReadExactlyAsync(data, context.RequestAborted);
        }
        if (!AvatarStore.IsPicture(data, out var why))
        {
            log($"[api] avatar upload of account {account.Name} refused: {why}");
            await Refuse(context, StatusCodes.Status415UnsupportedMediaType, NotAPicture);
            return;
        }
        // Storing comes first because the address needs the new name: account 7 making the run's
        // third upload gets "7_3.jpg". Add also drops that account's older pictures.
        var name = avatars.Add(account.Id, data);
        var head = host.Address(apiPort(), AvatarStore.Folder + name);
        // The token was looked up before the body was read and may have lapsed since, so a false
        // here is answered like a bad token.
        if (!accounts.SetHead(account.Token, head))
        {
            await Refuse(context, StatusCodes.Status403Forbidden, ApiRefusal.BadToken);
            return;
        }
        await WriteJson(context.Response, ApiReply.Ok(new JObject { ["Head"] = head }, UploadDone));
    }

    private static async Task Refuse(HttpContext context, int status, string message)
    {
        // The status has to be set before WriteJson, because writing the body starts the response
        // and fixes its headers.
        context.Response.StatusCode = status;
        await WriteJson(context.Response, ApiReply.Fail(message));
    }

    public static async Task WriteJson(HttpResponse response, string json)
    {
        response.ContentType = ApiReply.ContentType;
        await response.WriteAsync(json);
    }
}
