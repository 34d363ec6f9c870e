using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Game.Default;

/// <summary>
/// The signed-in account's record: identity, login token, names, avatar and the two balances. A refresh
/// never edits a record; it parses a new one and replaces <see cref="Context.USER_DATA"/> whole.
/// </summary>
public class UserData
{
    /// <summary>The settings key of a bank amount saved by older versions; added to the bank once.</summary>
    public const string SaveCoinKey = "SaveCoin";

    public const string RequestFailedLog = "请求失败: ";

    private static UserData? _Instance;

    private long _gold;
    private long _bankCoin;

    /// <summary>The record last made by <see cref="Format_FromLua"/> or <see cref="Format(JObject)"/>.</summary>
    public static UserData? Instance
    {
        get => _Instance;
        internal set => _Instance = value;
    }

    /// <summary>A picture slot of the scripts; native code does not touch it.</summary>
    public static Sprite? HeadSprite { get; set; }

    public int ID { get; set; }
    public int Code { get; set; }

    /// <summary>The login name.</summary>
    public string? Name { get; set; }

    public string? Phone { get; set; }

    /// <summary>The display name.</summary>
    public string? NickName { get; set; }

    public int Sex { get; set; }

    /// <summary>The login token sent with every game enter request and web call.</summary>
    public string? Token { get; set; }

    public int Agents { get; set; }

    /// <summary>Coins in hand; never below 0.</summary>
    public long Gold
    {
        get => _gold;
        set => _gold = Math.Max(0, value);
    }

    /// <summary>The avatar: a short number text for a built-in picture, or an image address.</summary>
    public string Head { get; set; } = "1";

    public long FreeRewardCoin { get; set; }
    public string? PlayingGame { get; set; }

    /// <summary>Coins in the bank; never below 0.</summary>
    public long BankCoin
    {
        get => _bankCoin;
        set => _bankCoin = Math.Max(0, value);
    }

    /// <summary>A new record from the JSON text of a reply's data, or none when the text cannot be read.</summary>
    public static UserData? Format(string? text)
    {
        if (text is null) return null;
        try
        {
            var obj = ValueConvertExtend.ParseObject(text);
            var name = Read<string?>(obj, "Name", null);
            var record = new UserData
            {
                Name = name,
                NickName = Read(obj, "NickName", name),
                Sex = Read(obj, "Sex", 0),
                Token = Read<string?>(obj, "Token", null),
                Phone = Read<string?>(obj, "Phone", null),
                Gold = Read(obj, "Coin", 0L),
                Agents = Read(obj, "Agents", 0),
                ID = Read(obj, "Id", 0),
                Code = Read(obj, "Code", 0),
                Head = Read(obj, "Head", "1"),
                FreeRewardCoin = Read(obj, "FreeRewardCoin", 0L),
                PlayingGame = Read<string?>(obj, "PlayingGame", null),
            };
            var saved = SavedBankCoin();
            var bank = Read(obj, "BankCoin", 0L);
            record.BankCoin = Math.Max(0, bank + saved);
            LogNegative("Coin", Read(obj, "Coin", 0L));
            LogNegative("BankCoin", bank);
            if (Settings.HasKey(SaveCoinKey)) Settings.DeleteKey(SaveCoinKey);
            return record;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>A balance below 0 from the server is kept as 0; the server's figure goes to the log.</summary>
    private static void LogNegative(string key, long coins)
    {
        if (coins < 0)
            Log.Warning("user record: the server sent a negative \"" + key + "\" of " +
                        coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins; it is kept as 0");
    }

    /// <summary>Parses the object's text and keeps the result in <see cref="Instance"/>.</summary>
    public static UserData? Format(JObject data) => _Instance = Format(data.ToString());

    /// <summary>Parses the text and keeps the result in <see cref="Instance"/>.</summary>
    public static UserData? Format_FromLua(string? text) => _Instance = Format(text);

    /// <summary>
    /// Refreshes <see cref="Context.USER_DATA"/> from the web API. A refusal shows the server's message in
    /// the toast, and a refusal of the token takes the player back to sign in (<see cref="LostLogin"/>); a
    /// failed request is only logged; a reply whose record cannot be read keeps the record.
    /// </summary>
    public static IEnumerator GetUserData()
    {
        Engine.Platform.HttpResponse? response = null;
        yield return RecordRequest.Get(WebClient.GetUserData(Context.USER_DATA?.Token), r => response = r);
        if (response is not { IsSuccess: true })
        {
            Log.Error(RequestFailedLog + RecordRequest.ErrorText(response!));
            yield break;
        }
        var reply = ReturnData.Format(response.Text);
        if (reply.DataType != ReturnData.ReturnDataType.Success)
        {
            if (LostLogin.IsTokenRefusal(reply)) LostLogin.Report(reply.Message);
            else MessagePanel.ShowMessage(reply.Message ?? "", new Color(0, 0, 1, 1));
            yield break;
        }
        var record = reply.Data is null ? null : Format(ValueConvertExtend.TextForm(reply.Data));
        if (record is null)
        {
            Log.Warning("GetUserData: the reply's record cannot be read; the current one stays");
            yield break;
        }
        Context.USER_DATA = record;
    }

    /// <summary>A member read: missing or null gives the default; any other value is converted or fails.</summary>
    private static T Read<T>(JObject obj, string key, T missing)
    {
        if (!obj.TryGetValue(key, out var value) || value.Type == JTokenType.Null) return missing;
        if (value.Type is JTokenType.Object or JTokenType.Array)
            throw new InvalidCastException($"{key} is a JSON {value.Type}");
        return ValueConvertExtend.ConvertValue(value, missing);
    }

    /// <summary>The bank amount an older version saved in the settings store, 0 when there is none.</summary>
    private static long SavedBankCoin()
    {
        if (!Settings.HasKey(SaveCoinKey)) return 0;
        var text = Settings.GetString(SaveCoinKey, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var saved) && saved != 0) return saved;
        return Settings.GetInt(SaveCoinKey, 0);
    }
}
