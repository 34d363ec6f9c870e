using System.Collections;
using com.quorvex.album;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Android;

namespace Game.Default;

/// <summary>
/// The component of the "ShareCanvas" object: renders the share poster (a QR code of an address and a
/// code text) and saves it to the photo album, and saves any picture, texture or picture address to the
/// album. Every save ends in a toast that tells the player how it went.
/// </summary>
public class ShareImage : Component
{
    public const string ObjectName = "ShareCanvas";
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string PermissionToast = "请先授予存储权限，再点一次保存";
    public const string SavedToast = "已保存到相册";
    public const string SaveFailedToast = "保存到相册失败: ";
    public const string DownloadFailedToast = "海报下载失败，请检查网络";
    public const string SavedLog = "[ShareImage] 已保存到相册: ";
    public const string SaveFailedLog = "[ShareImage] 保存相册失败: ";
    public const string NoCanvasLog = "[ShareImage] 找不到 ShareCanvas，无法下载海报: ";
    public const string DownloadFailedLog = "[ShareImage] 海报下载失败: ";
    public const string FolderFailedLog = "[ShareImage] 公共目录创建失败（不影响 MediaStore 入册）: ";
    public const string ToastFailedLog = "[ShareImage] Toast 失败: ";
    public const string BadFileName = "文件名无效";

    /// <summary>The device's public picture folder.</summary>
    internal static string PublicPictureFolder = "/sdcard/Pic/";

    private static ShareImage? _instance;

    public PosterCamera? m_camera;
    public Canvas? m_canvas;

    /// <summary>The poster area; the poster has half its width and half its height in pixels.</summary>
    public RectTransform? Image;

    public Image? qrImage;
    public RectTransform? canvas;
    public Text? text;

    /// <summary>The component of the "ShareCanvas" object, found on first use; fails when there is none.</summary>
    public static ShareImage Instance
    {
        get
        {
            if (Live(_instance) is { } found) return found;
            _instance = SceneObject.FindInWorld(ObjectName)?.GetComponent<ShareImage>()
                        ?? throw new InvalidOperationException("no " + ObjectName + " object with a ShareImage in the scene");
            return _instance;
        }
    }

    private static ShareImage? Live(ShareImage? share) =>
        share is { IsDestroyed: false } && share.Object.World == World.Current ? share : null;

    protected override void Awake()
    {
        try
        {
            NolveyGlobalData.CurrentSaveDataPath = PublicPictureFolder;
            if (!Directory.Exists(PublicPictureFolder)) Directory.CreateDirectory(PublicPictureFolder);
            NolveyGlobalData.CurrentLoadDataPath = PublicPictureFolder;
        }
        catch (Exception ex)
        {
            Log.Warning(FolderFailedLog + ex.Message);
        }
    }

    /// <summary>Renders the poster of the address and code and saves it as "share.jpg" in "DCIM".</summary>
    public void OpenSharePanel(string url, string code)
    {
        if (m_canvas is not null) m_canvas.Enabled = true;
        try
        {
            var poster = newTexture2D(m_camera!, url, code);
            SaveTextureToAlbum(TexturePixels.EncodeJpeg(poster), "share.jpg", "DCIM");
        }
        finally
        {
            if (m_canvas is not null) m_canvas.Enabled = false;
        }
    }

    /// <summary>Shows the code of the address and the code text, then renders the poster once.</summary>
    public Texture2D newTexture2D(PosterCamera camera, string url, string code)
    {
        var qr = QRHelper.Encode(url, 256, 256);
        if (qrImage is not null) qrImage.Sprite = new Sprite(qr);
        if (text is not null) text.Value = code;
        var area = Image ?? throw new InvalidOperationException("the poster has no area");
        var w = (int)(area.Rect.width / 2);
        var h = (int)(area.Rect.height / 2);
        return camera.Render(w, h);
    }

    /// <summary>Saves the texture as a JPEG of the engine's default quality.</summary>
    public static void SaveTextureToAlbum(Texture2D texture, string fileName, string folderName)
    {
        byte[] bytes;
        try
        {
            bytes = TexturePixels.EncodeJpeg(texture);
        }
        catch (Exception ex)
        {
            Failed(ex);
            return;
        }
        SaveTextureToAlbum(bytes, fileName, folderName);
    }

    /// <summary>
    /// Saves the bytes as they are: on systems up to API level 28 the storage permission is asked for
    /// first (nothing is saved then); the bytes go to the temporary cache folder and from there to the album.
    /// </summary>
    public static void SaveTextureToAlbum(byte[] bytes, string fileName, string folderName)
    {
        try
        {
            var permissions = Platform.Permissions;
            if (permissions.ApiLevel <= 28 && !permissions.HasPermission(StoragePermission))
            {
                permissions.RequestPermission(StoragePermission);
                Toast(PermissionToast);
                return;
            }
            var path = CacheFile(fileName);
            File.WriteAllBytes(path, bytes);
            var answer = AlbumSaver.saveToAlbum(path, fileName, folderName);
            if (answer == "OK")
            {
                Log.Info(SavedLog + fileName);
                Toast(SavedToast);
            }
            else
            {
                Log.Error(SaveFailedLog + answer);
                Toast(answer);
            }
        }
        catch (Exception ex)
        {
            Failed(ex);
        }
    }

    /// <summary>Fetches the picture at the address on the share component and saves it unchanged.</summary>
    public static void SaveUrlToAlbum(string url, string fileName, string folderName)
    {
        var share = Live(_instance) ?? SceneObject.FindInWorld(ObjectName)?.GetComponent<ShareImage>();
        if (share is null)
        {
            Log.Error(NoCanvasLog + url);
            return;
        }
        share.StartRoutine(Download(url, fileName, folderName));
    }

    private static IEnumerator Download(string url, string fileName, string folderName)
    {
        var cancel = new CancellationTokenSource();
        Task<HttpResponse> request;
        try
        {
            var get = HttpRequest.Get(url);
            get.MaxBodyBytes = PictureRequest.MaxBytes;
            request = Platform.Http.SendAsync(get, cancel.Token);
            yield return Wait.Until(() => request.IsCompleted);
        }
        finally
        {
            // a routine stopped with its component aborts the request
            cancel.Cancel();
            cancel.Dispose();
        }
        var reply = request.IsCompletedSuccessfully
            ? request.Result
            : HttpResponse.Failure(request.Exception?.GetBaseException().Message ?? HttpResponse.AbortError);
        if (reply.IsSuccess && reply.Body.Length > 100)
        {
            SaveTextureToAlbum(reply.Body, fileName, folderName);
            yield break;
        }
        var error = reply.Error ?? "HTTP " + reply.StatusCode + ", " + reply.Body.Length + " bytes";
        Log.Error(DownloadFailedLog + error + " url=" + url);
        Toast(DownloadFailedToast);
    }

    /// <summary>The file of that name in the temporary cache folder; a name that is not a plain file name is refused.</summary>
    private static string CacheFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName is "." or ".." || fileName.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException(BadFileName + ": " + fileName);
        return Paths.TemporaryCacheFolder + "/" + fileName;
    }

    private static void Failed(Exception ex)
    {
        Log.Error(SaveFailedLog + ex);
        Toast(SaveFailedToast + ex.Message);
    }

    /// <summary>A long toast through the application context; without one, nothing.</summary>
    private static void Toast(string message)
    {
        try
        {
            if (AndroidPlayer.currentActivity is null) return;
            Platform.Toast.Show(message);
        }
        catch (Exception)
        {
            Log.Warning(ToastFailedLog + message);
        }
    }
}
