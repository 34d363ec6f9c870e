using System.Collections;
using System.Diagnostics.CodeAnalysis;
using com.quorvex.clipboard;
using Engine;
using Engine.Platform;
using Game.Android;
using Game.Default;
using Game.Lua;
using SkiaSharp;

/// <summary>
/// The device services the scripts call: the clipboard, the gallery, the media index, the open-file
/// dialog and the avatar upload that follows the choice of a picture. After an upload the user record's
/// avatar is refreshed from the web API and the scripts are told. The component lives on a scene object of
/// its own that goes with its scene, and an upload under way goes with it. Main thread only.
/// </summary>
public sealed class PluginTool : Component
{
    public const string ObjectName = "PluginTool";
    public const string UploadPath = "/uploadface.ashx?token=";
    public const string UploadField = "file";
    public const string UploadFileName = "file";
    public const double UploadTimeoutSeconds = 10;
    public const int JpegQuality = 90;

    public const string ImageErrorLog = "LoadImage>>>uwr.error: ";
    public const string ImageExceptionLog = "LoadImage>>>Exception: ";
    public const string ChangedNotice = "更换成功";

    private static PluginTool? _instance;

    /// <summary>Where the notifications for the scripts go (the tests listen here).</summary>
    internal static Action<string, object?, object?> Notify { get; set; } = LuaProgram.SendNotification;

    /// <summary>The component; made on a new scene object "PluginTool" when there is none in the current scene.</summary>
    public static PluginTool Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false, Object: { IsDestroyed: false } o } && o.World == World.Current) return _instance;
            _instance = new SceneObject(ObjectName).AddComponent<PluginTool>();
            return _instance;
        }
    }

    /// <summary>The upload address of the signed-in user's avatar; the token is escaped for the query.</summary>
    public static string UploadUrl => ClientConfig.QuorvexAPI_Base + UploadPath + Uri.EscapeDataString(Context.USER_DATA?.Token ?? "");

    /// <summary>Puts a text on the clipboard through the app's clipboard plugin.</summary>
    public void CopyTextToClipboard(string text)
    {
        Log.Info("CopyTextToClipboard");
        ClipboardPlugin.CopyTextToClipboard(text);
    }

    /// <summary>Puts a text on the system clipboard directly, as a plain-text clip.</summary>
    public void ClipboardManager(string text) => Platform.Clipboard.SetText(text);

    /// <summary>Opens the device's gallery for the player to pick a picture.</summary>
    public void OpenGallery()
    {
        Log.Info("OpenGallery");
        var activity = AndroidPlayer.currentActivity;
        activity.OpenGallery();
    }

    /// <summary>Adds a file to the device's media index.</summary>
    public void ScanFile(string path)
    {
        var activity = AndroidPlayer.currentActivity;
        activity.ScanFile(activity, path);
    }

    /// <summary>Loads the picture at a path and uploads it as the avatar; nothing happens without a path.</summary>
    public void GetImagePath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        StartRoutine(LoadImage(path));
    }

    /// <summary>
    /// Uploads a file of the data folder as it is. A name that leads out of the data folder, or a file that
    /// cannot be read, throws to the caller and nothing is sent.
    /// </summary>
    public void Message(string name)
    {
        var folder = Path.GetFullPath(Paths.DataFolder);
        var path = Path.GetFullPath(folder + "/" + name);
        var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        if (!path.StartsWith(inside, StringComparison.Ordinal))
            throw new ArgumentException("the file is not in the data folder: " + name, nameof(name));
        byte[] bytes;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        StartRoutine(SendImageToSever(UploadUrl, bytes, (0, 0)));
    }

    /// <summary>Lets the player choose a file in the open-file dialog and uploads it as a picture.</summary>
    public void OpenDocument()
    {
        var record = OpenFileName.ForDialog();
        if (WindowDll.GetOpenFileName(record)) GetImagePath(record.file);
    }

    /// <summary>Reads the picture, encodes it as JPEG and starts its upload (without waiting for it).</summary>
    public IEnumerator LoadImage(string path)
    {
        var request = PictureRequest.ReadFile(path);
        try
        {
            yield return Wait.Until(() => request.IsDone);
            if (request.Error is { } error)
            {
                Log.Error(ImageErrorLog + error);
                yield break;
            }
            try
            {
                var picture = request.Picture;
                var jpeg = EncodeJpeg(picture);
                StartRoutine(SendImageToSever(UploadUrl, jpeg, (picture.Width, picture.Height)));
            }
            catch (Exception ex)
            {
                Log.Error(ImageExceptionLog + ex.Message);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// Posts the picture as the form's one file and, when the server took it, refreshes the avatar. A failed
    /// request, an error status or no reply within 10 s tells the scripts "Notice" with the error; a refusal of
    /// the login token is a lost login instead (<see cref="LostLogin"/>).
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public IEnumerator SendImageToSever(string url, byte[] bytes, (int Width, int Height) imageInfo)
    {
        var request = HttpRequest.PostMultipart(url, UploadField, UploadFileName, bytes, "application/octet-stream");
        HttpResponse? reply = null;
        yield return Send(request, UploadTimeoutSeconds, r => reply = r);
        if (reply is not { IsSuccess: true })
        {
            // the upload is refused with the reply envelope: one that refuses the token is a lost login
            if (reply is { StatusCode: > 0 } && ReturnData.Format(reply.Text) is var refusal && LostLogin.IsTokenRefusal(refusal))
            {
                LostLogin.Report(refusal.Message);
                yield break;
            }
            Notify("Notice", RecordRequest.ErrorText(reply!), null);
            yield break;
        }
        yield return GetUserData();
    }

    /// <summary>
    /// Reads the user record from the web API and takes its avatar into the hall's record, then tells the
    /// scripts. A failed or refused request, or data that is no record, ends it silently.
    /// </summary>
    public IEnumerator GetUserData()
    {
        HttpResponse? reply = null;
        yield return Send(HttpRequest.Get(WebClient.GetUserData(Context.USER_DATA?.Token)), null, r => reply = r);
        if (reply is not { IsSuccess: true }) yield break;
        var data = ReturnData.Format(reply.Text);
        if (data.DataType != ReturnData.ReturnDataType.Success || data.Data is null) yield break;
        var record = UserData.Format_FromLua(ValueConvertExtend.TextForm(data.Data));
        if (record is null) yield break;
        if (Context.USER_DATA is { } current) current.Head = record.Head;
        Notify("OpenChangeHead", false, null);
        Notify("UpdateUserHead", "", null);
        Notify("SingleNotice", ChangedNotice, null);
    }

    /// <summary>The picture as JPEG.</summary>
    public static byte[] EncodeJpeg(SKBitmap picture)
    {
        using var image = SKImage.FromBitmap(picture) ?? throw new InvalidDataException("the picture cannot be encoded");
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality) ?? throw new InvalidDataException("the picture cannot be encoded as JPEG");
        return data.ToArray();
    }

    // Leaving the routine early (its object destroyed) aborts the request.
    private static IEnumerator Send(HttpRequest request, double? timeoutSeconds, Action<HttpResponse> done) =>
        RecordRequest.Send(request, timeoutSeconds, done, abortWhenLeft: true);
}
