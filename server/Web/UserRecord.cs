using Hall.Server.Accounts;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Web;

/// <summary>The user record as the hall reads it from the "data" of a login or refresh reply.</summary>
internal static class UserRecord
{
    public static JObject ToJson(AccountSnapshot account) => new()
    {
        ["Id"] = account.Id,
        ["Code"] = account.Id,
        ["Name"] = account.Name,
        ["Phone"] = account.Phone,
        ["NickName"] = account.NickName,
        ["Sex"] = account.Sex,
        ["Token"] = account.Token,
        ["Agents"] = 0,
        ["Coin"] = account.Coin,
        ["Head"] = account.Head,
        ["FreeRewardCoin"] = 0,
        ["PlayingGame"] = "",
        ["BankCoin"] = account.BankCoin,
    };
}
