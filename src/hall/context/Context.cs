using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Default;

/// <summary>
/// The hall context shared by the hall and every game: the signed-in user record, the cache file and
/// download address of every pack part, the built-in avatars, the money text of every balance, and a
/// scene routine and a record refresh for the scripts.
/// </summary>
public static class Context
{
    public const string PackFolderName = "Pack";
    public const string HeadPicturePrefix = "newHallIcon/Head/touxiang";
    public const string HeadFallback = HeadPicturePrefix + "1";

    /// <summary>The signed-in user's record; none before sign-in.</summary>
    public static UserData? USER_DATA;

    public static string?[] webSite = new string?[2];
    public static string?[] WXCusService = new string?[2];
    public static string?[] WXPublicNumber = new string?[2];

    public static bool IsSignedIn => USER_DATA is not null;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The pack file of a game's part under the data folder; the "Pack" folder is made when missing.</summary>
    public static string GetGameSavePath(int gameId, int part)
    {
        var folder = Paths.DataFolder + "/" + PackFolderName;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        return folder + "/" + Number(gameId) + "_" + Number(part) + ".p";
    }

    public static bool IsHasGamePath(int gameId, int part) => File.Exists(GetGameSavePath(gameId, part));

    public static void DelGamePath(int gameId, int part)
    {
        var path = GetGameSavePath(gameId, part);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>The cached pack file as a "file://" address when it exists, else the download address.</summary>
    public static string GetGameLoadPath(int gameId, int part)
    {
        var path = GetGameSavePath(gameId, part);
        return File.Exists(path) ? "file://" + path : GetGameDownloadUrl(gameId, part);
    }

    /// <summary>The part in the pack folder of the server host's web site.</summary>
    public static string GetGameDownloadUrl(int gameId, int part) =>
        ClientConfig.Scheme + ClientConfig.WebSiteHost + "/gamebundles_android/" + Number(gameId) + "_" + Number(part) +
        ".p?v=" + ClientConfig.GAME_BUNDLE_VERSION;

    /// <summary>The part index a pack address or file name names by its last part's word, or -1.</summary>
    public static int GetPackIDForUrl(string? url)
    {
        if (url is null) return -1;
        var slash = url.LastIndexOf('/');
        var name = slash < 0 ? url : url[slash..];
        if (name.Contains("select", StringComparison.Ordinal)) return 0;
        if (name.Contains("game", StringComparison.Ordinal)) return 1;
        if (name.Contains("scene", StringComparison.Ordinal)) return 2;
        if (name.Contains("chatroom", StringComparison.Ordinal) || name.Contains("mahjong", StringComparison.Ordinal) ||
            name.Contains("niuniu", StringComparison.Ordinal)) return 0;
        if (name.Contains("fgui1", StringComparison.Ordinal)) return 3;
        if (name.Contains("fgui2", StringComparison.Ordinal)) return 4;
        return -1;
    }

    /// <summary>A new copy of the built-in avatar a head text names (-1 and 1 to 15; anything else is 1).</summary>
    public static Sprite? GetUserHead(string? head)
    {
        try
        {
            if (!int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n == 0 || n > 15 || n < -1) n = 1;
            var picture = Resources.Load<Sprite>(HeadPicturePrefix + Number(n)) ?? Resources.Load<Sprite>(HeadFallback);
            return Copy(picture);
        }
        catch (Exception ex)
        {
            Log.Error("GetUserHeadException-----" + head + "---" + ex.Message);
            try
            {
                return Copy(Resources.Load<Sprite>(HeadFallback));
            }
            catch (Exception)
            {
                return null;
            }
        }
    }

    private static Sprite? Copy(Sprite? picture) => picture is null
        ? null
        : new Sprite(picture.Texture, picture.Rect)
        {
            Pivot = picture.Pivot,
            Border = picture.Border,
            PixelsPerUnit = picture.PixelsPerUnit,
            Name = picture.Name,
        };

    public static double GetCoinToMoney(long coins) => coins / 10000.0;

    /// <summary>
    /// Coins as money: divided by 10000, two decimals, no group separators, midpoints away from zero.
    /// Worked out in decimal, so every amount a 64-bit balance can hold is shown whole and exact (a
    /// double would round away the last digits of large ones).
    /// </summary>
    public static string GetCoinToMoneyString(long coins)
    {
        var money = Math.Round((decimal)coins / 10000m, 2, MidpointRounding.AwayFromZero);
        var text = money.ToString("0.00", CultureInfo.InvariantCulture);
        return text == "-0.00" ? "0.00" : text;
    }

    /// <summary>A routine that loads the named scene on its first step.</summary>
    public static IEnumerator LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        yield break;
    }

    /// <summary>
    /// The scripts' record refresh: on a reply of state 1 whose record reads, the record becomes both
    /// <see cref="USER_DATA"/> and <see cref="UserData.Instance"/>; anything else ends silently.
    /// </summary>
    public static IEnumerator GetUserData()
    {
        Engine.Platform.HttpResponse? response = null;
        yield return RecordRequest.Get(WebClient.GetUserData(USER_DATA?.Token), r => response = r);
        if (response is not { IsSuccess: true }) yield break;
        UserData? record = null;
        try
        {
            var reply = ValueConvertExtend.ParseObject(response.Text);
            if (ValueConvertExtend.GetJsonValue(reply, "state", 0) == 1 && reply.TryGetValue("data", out var data))
                record = UserData.Format(ValueConvertExtend.TextForm(data));
        }
        catch (Exception)
        {
            yield break;
        }
        if (record is null) yield break;
        UserData.Instance = record;
        USER_DATA = record;
    }
}
