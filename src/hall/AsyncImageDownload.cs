using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// Shows avatars and pictures from addresses in image widgets. A text of at most five characters is an
/// avatar number and shows a built-in avatar picture; a longer one is an address: its picture is
/// downloaded once, kept as a PNG file in the cache folder (named by the address's key) and read from
/// there later, with a memory table so that one file is read once. Two addresses can share a key, so
/// the address itself is kept beside the file (the key's name with ".url") and in memory: a cached
/// picture serves only the address it was fetched from, another address with the same key downloads
/// its own. Main thread only.
/// </summary>
public sealed class AsyncImageDownload : Component
{
    public const string HeadPrefix = "newHallIcon/Head/touxiang";
    public const string FallbackHead = HeadPrefix + "1";
    public const string UnknownHead = HeadPrefix + "0";

    /// <summary>The ending of the file beside a cached picture that holds the picture's address.</summary>
    public const string AddressFileSuffix = ".url";

    private static AsyncImageDownload? instance;

    /// <summary>Key of an address to the sprite made from its picture; filled by downloads and cached reads, never emptied.</summary>
    public readonly Dictionary<int, Sprite> imageCacheDic = [];

    // the address each entry of imageCacheDic was made from
    private readonly Dictionary<int, string> _cachedAddress = [];

    /// <summary>The one component; made on first use on a scene object that survives scene loads.</summary>
    public static AsyncImageDownload Instance => GetInstance();

    public static AsyncImageDownload GetInstance()
    {
        if (instance is { IsDestroyed: false, Object: { IsDestroyed: false } o } && o.World == World.Current) return instance;
        var obj = new SceneObject("AsyncImageDownload");
        obj.MarkKeepAcrossScenes();
        instance = obj.AddComponent<AsyncImageDownload>();
        instance.Init();
        return instance;
    }

    /// <summary>The cache folder: the data folder + "/ImageCache/".</summary>
    public string ImageCachePath => Paths.DataFolder.TrimEnd('/', '\\') + "/ImageCache/";

    /// <summary>Creates the cache folder when it does not exist.</summary>
    public bool Init()
    {
        Directory.CreateDirectory(ImageCachePath);
        return true;
    }

    /// <summary>Shows the avatar (a text of up to five characters) or the picture at an address in the widget.</summary>
    public void SetAsyncImage(string? url, Image? image)
    {
        if (string.IsNullOrEmpty(url) || image is null) return;
        if (url.Length <= 5)
        {
            image.Sprite = GetUserHead(url);
            return;
        }
        LoadUrlImage(url, image);
    }

    /// <summary>
    /// A new copy of a built-in avatar: numbers below 16 (negative ones too) name their own picture by
    /// the text as given, larger ones picture 1; a text that is no number, or a picture that does not
    /// exist, gives a copy of picture 0 (none when that is missing too).
    /// </summary>
    public Sprite? GetUserHead(string? head)
    {
        try
        {
            var number = int.Parse(head ?? throw new ArgumentNullException(nameof(head)), NumberStyles.Integer, CultureInfo.InvariantCulture);
            var name = number < 16 ? HeadPrefix + head : FallbackHead;
            var sprite = Resources.Load<Sprite>(name) ?? throw new FileNotFoundException("there is no avatar picture " + name);
            return Copy(sprite);
        }
        catch (Exception ex)
        {
            Log.Error("GetUserHeadException" + ex.Message);
            return Resources.Load<Sprite>(UnknownHead) is { } unknown ? Copy(unknown) : null;
        }
    }

    /// <summary>Starts the cached read when the address's own file exists, else the download.</summary>
    public void LoadUrlImage(string? url, Image? image)
    {
        if (url is null) return;
        if (IsCachedFileOf(url)) StartRoutine(LoadLocalImage(url, image));
        else StartRoutine(DownloadImage(url, image));
    }

    /// <summary>
    /// Downloads the picture, writes it to the cache as PNG, shows it and keeps its sprite in memory. A
    /// failed download, or a picture that cannot be stored or shown, shows avatar picture 1 instead.
    /// </summary>
    public IEnumerator DownloadImage(string url, Image? image)
    {
        var key = KeyOf(url);
        var path = CacheFile(key);
        using var request = PictureRequest.Download(url);
        yield return request.Arrival();
        if (request.Error is null)
        {
            try
            {
                var png = request.EncodePng();
                Directory.CreateDirectory(ImageCachePath);
                // the old address goes first: a file never stands beside an address it was not fetched from
                File.Delete(path + AddressFileSuffix);
                WriteReplacing(path, png);
                WriteReplacing(path + AddressFileSuffix, System.Text.Encoding.UTF8.GetBytes(url));
                var sprite = MakeSprite(Texture2D.FromEncoded(png, KeyText(key)), 0.5f, 0.5f);
                Show(image, sprite);
                Remember(key, url, sprite);
            }
            catch (Exception ex)
            {
                Log.Error("下载图片失败: " + ex.Message);
                Show(image, Resources.Load<Sprite>(FallbackHead));
            }
        }
        else
        {
            Show(image, Resources.Load<Sprite>(FallbackHead));
            Log.Error("下载图片失败: " + request.Error);
        }
    }

    /// <summary>
    /// Shows the address's picture from memory, or reads it from its cache file; a file that cannot be
    /// read is logged and the widget keeps what it showed. A file that another address with the same key
    /// left is not shown: the address's own picture is downloaded instead.
    /// </summary>
    public IEnumerator LoadLocalImage(string url, Image? image)
    {
        var key = KeyOf(url);
        if (imageCacheDic.TryGetValue(key, out var cached) && _cachedAddress.GetValueOrDefault(key) == url)
        {
            Show(image, cached);
            yield break;
        }
        if (!IsCachedFileOf(url))
        {
            yield return DownloadImage(url, image);
            yield break;
        }
        using var request = PictureRequest.ReadFile(CacheFile(key));
        yield return request.Arrival();
        if (request.Error is null)
        {
            Sprite sprite;
            try
            {
                sprite = MakeSprite(request.ToTexture(KeyText(key)), 0.5f, 0.5f);
            }
            catch (Exception ex)
            {
                Log.Error("加载本地图片失败: " + ex.Message);
                yield break;
            }
            Show(image, sprite);
            Remember(key, url, sprite);
        }
        else
        {
            Log.Error("加载本地图片失败: " + request.Error);
        }
    }

    /// <summary>Reads a picture file at once into the widget, as a sprite pivoted at its lower-left corner.</summary>
    public void LocalLoadImage(string path, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var bytes = File.ReadAllBytes(path);
        using var picture = PictureRequest.DecodeOrThrow(bytes);
        Texture2D texture;
        try
        {
            texture = Texture2D.FromEncoded(bytes, Path.GetFileNameWithoutExtension(path));
            if (texture.Width != picture.Width || texture.Height != picture.Height) throw new FormatException("size differs");
        }
        catch (FormatException)
        {
            texture = Texture2D.FromEncoded(PictureRequest.EncodePng(picture), Path.GetFileNameWithoutExtension(path));
        }
        image.Sprite = MakeSprite(texture, 0f, 0f);
    }

    /// <summary>
    /// The key of an address over its UTF-16 units: two accumulators from 5381, units taken in pairs
    /// (the first of a pair updates the first, the second the second, each as acc × 33 XOR unit, modulo
    /// 2^32) up to the end or the first NUL; the key is first + second × 1566083941 as a signed number.
    /// </summary>
    public static int KeyOf(string address)
    {
        uint first = 5381, second = 5381;
        for (var i = 0; i < address.Length; i += 2)
        {
            if (address[i] == '\0') break;
            first = unchecked((first * 33) ^ address[i]);
            if (i + 1 >= address.Length || address[i + 1] == '\0') break;
            second = unchecked((second * 33) ^ address[i + 1]);
        }
        return unchecked((int)(first + second * 1566083941u));
    }

    /// <summary>The key as a file name: its decimal text, "-" first when negative.</summary>
    public static string KeyText(int key) => key.ToString(CultureInfo.InvariantCulture);

    // Only the key's digits name the file, so no address can reach outside the cache folder.
    private string CacheFile(int key) => ImageCachePath + KeyText(key);

    /// <summary>Whether the cache holds a file fetched from this very address (not only one of its key).</summary>
    private bool IsCachedFileOf(string url)
    {
        var path = CacheFile(KeyOf(url));
        try
        {
            return File.Exists(path) && File.Exists(path + AddressFileSuffix) &&
                   File.ReadAllText(path + AddressFileSuffix, System.Text.Encoding.UTF8) == url;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Remember(int key, string url, Sprite sprite)
    {
        imageCacheDic[key] = sprite;
        _cachedAddress[key] = url;
    }

    private static Sprite Copy(Sprite source) => new(source.Texture, source.Rect)
    {
        Pivot = source.Pivot,
        Border = source.Border,
        PixelsPerUnit = source.PixelsPerUnit,
        Name = source.Name,
    };

    private static Sprite MakeSprite(Texture2D texture, float pivotX, float pivotY) =>
        new(texture) { Pivot = new System.Numerics.Vector2(pivotX, pivotY) };

    // A widget destroyed while its picture was on the way is left alone.
    private static void Show(Image? image, Sprite? sprite)
    {
        if (image is { IsDestroyed: false }) image.Sprite = sprite;
    }

    // The whole file or none of it: a torn write would leave a cache file that never reads.
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
