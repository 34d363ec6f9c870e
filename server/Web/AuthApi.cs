/*
 * Supplies the table of named handlers that ApiDispatcher runs for the web API. Each handler reads
 * its values through ApiArgs, asks the account store, pack folder or notice board, and returns
 * finished envelope text. A bad argument or token found while reading is thrown as ApiRefusal,
 * which the dispatcher turns into a failure; outcomes reported by the stores are mapped to
 * messages here. The class keeps no changing state of its own, so whatever must last between calls
 * belongs in those injected objects.
 */
using Hall.Server.Accounts;
using Hall.Server.Notices;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Web;

/// <summary>
/// The methods of "/app/Auth.ashx": sign-in, the user record, the bank, profile edits, pack lists,
/// the SMS password reset and the stored notices. Every method but the sign-in and the SMS calls
/// needs the token of the current sign-in.
/// </summary>
internal sealed class AuthApi(AccountStore accounts, PackFolder packs, NoticeBoard notices, ReplyHost host, Func<int> webPort, Action<string> log)
{
    public const string LoginDone = "登录成功";
    public const string LoginRefused = "账号或密码错误";
    public const string DepositDone = "存入成功";
    public const string WithdrawDone = "取出成功";
    public const string AmountNotPositive = "金额必须大于零";
    public const string NotEnoughInHand = "携带金币不足";
    public const string NotEnoughInBank = "银行金币不足";
    public const string BadNickName = "昵称不合法";
    public const string BadHead = "头像不合法";
    public const string UnknownGame = "未知的游戏";
    public const string NoPacks = "该游戏暂无资源包";
    public const string PhoneNotBound = "该手机号未绑定账号";
    public const string CodeSent = "验证码已发送";
    public const string CodeTooOften = "获取验证码过于频繁，请稍后再试";
    public const string NoCode = "请先获取验证码";
    public const string WrongCode = "验证码错误";
    public const string BadPassword = "密码不合法";
    public const string PasswordChanged = "修改成功";

    /// <summary>
    /// Names match by exact case and spelling, so "login" is an unknown method. "ChangreBack" is
    /// the deposit and must keep that spelling for callers to reach it.
    /// </summary>
    public IReadOnlyDictionary<string, Func<ApiArgs, HttpRequest, string>> Methods() =>
        new Dictionary<string, Func<ApiArgs, HttpRequest, string>>(StringComparer.Ordinal)
        {
            ["Login"] = (args, _) => Login(args),
            ["GetUserData"] = (args, _) => ApiReply.Ok(UserRecord.ToJson(SignedIn(args))),
            ["ChangreBack"] = (args, _) => Transfer(args, deposit: true),
            ["WithdrawalsCoins"] = (args, _) => Transfer(args, deposit: false),
            ["EditUserData"] = (args, _) => Edit(args),
            ["Update"] = (args, _) => Update(args),
            ["SendChangePwdCode"] = (args, _) => SendCode(args),
            ["SMSChangePassword"] = (args, _) => ChangePassword(args),
            ["GetMessage"] = (args, _) => StoredNotices(args),
        };

    private string Login(ApiArgs args)
    {
        // Text also accepts numbers, so a password sent as 123456 without quotes is read as
        // "123456".
        var account = accounts.Login(args.Text("Name"), args.Text("Password"));
        return account is null ? ApiReply.Fail(LoginRefused) : ApiReply.Ok(UserRecord.ToJson(account), LoginDone);
    }

    /// <summary>
    /// Throws instead of returning null, so callers can use the account without a check; the
    /// dispatcher answers with the message.
    /// </summary>
    private AccountSnapshot SignedIn(ApiArgs args) =>
        accounts.FindByToken(args.Text("Token")) ?? throw new ApiRefusal(ApiRefusal.BadToken);

    private string Transfer(ApiArgs args, bool deposit)
    {
        // The sign is not checked here: the store reports a bad amount, which is answered below.
        // "Coins" may also be a text, so "50" reads as 50.
        var coins = args.Long("Coins");
        var token = args.Text("Token");
        // The store takes the token itself and reports a bad one as a result, so SignedIn is not
        // needed. Both calls fill the same variable, which is relied on to be non-null only for
        // Done.
        var result = deposit ? accounts.Deposit(token, coins, out var after) : accounts.Withdraw(token, coins, out after);
        // The last arm takes every remaining result as a lack of coins, in hand for a deposit and
        // in the bank for a withdrawal. A new TransferResult value needs its own arm, or it gets
        // that message.
        return result switch
        {
            TransferResult.Done => ApiReply.Ok(UserRecord.ToJson(after!), deposit ? DepositDone : WithdrawDone),
            TransferResult.BadToken => ApiReply.Fail(ApiRefusal.BadToken),
            TransferResult.BadAmount => ApiReply.Fail(AmountNotPositive),
            _ => ApiReply.Fail(deposit ? NotEnoughInHand : NotEnoughInBank),
        };
    }

    private string Edit(ApiArgs args)
    {
        // An absent or null key gives null, which skips its check below and is passed to the store
        // as null. An empty text is not null and does go through the check.
        var nickName = args.OptionalText("NickName");
        var head = args.OptionalText("Head");
        var sex = args.OptionalInt("Sex");
        var account = SignedIn(args);
        if (nickName is not null && !SafeText.IsValid(nickName, AccountStore.MaxNickNameLength))
        {
            return ApiReply.Fail(BadNickName);
        }
        if (head is not null && !SafeText.IsValid(head, AccountStore.MaxHeadLength))
        {
            return ApiReply.Fail(BadHead);
        }
        // The token can lapse between SignedIn and this call, so a false is answered as a bad
        // token. The record sent back is the one after the edit.
        return accounts.Edit(account.Token, nickName, head, sex, out var after)
            ? ApiReply.Ok(UserRecord.ToJson(after!))
            : ApiReply.Fail(ApiRefusal.BadToken);
    }

    private string Update(ApiArgs args)
    {
        var game = args.Text("Game");
        // The lookup is case-sensitive: "Poker" gives 1, while "poker" is unknown.
        if (!PackFolder.GameIds.TryGetValue(game, out var gameId))
        {
            return ApiReply.Fail(UnknownGame);
        }
        // Parts come sorted by index, and the reply keeps that order. A file that is new or
        // changed is read in full for its MD5; otherwise the remembered digest is used.
        var parts = packs.Parts(gameId);
        if (parts.Count == 0)
        {
            return ApiReply.Fail(NoPacks);
        }
        var list = new JArray();
        foreach (var part in parts)
        {
            // Part 0 of game 1 is stored as "1_0.p" but offered as "1_select.p", which
            // PackFolder.Find maps back. A length of 1,572,864 bytes is shown as "1.50MB".
            list.Add(new JObject
            {
                ["Path"] = host.Address(webPort(), WebSite.PackPath + PackFolder.ListedName(gameId, part.Index) + WebSite.PackQuery),
                ["MD5"] = part.Md5,
                ["Size"] = PackFolder.SizeText(part.Length),
            });
        }
        return ApiReply.Ok(list);
    }

    private string SendCode(ApiArgs args)
    {
        var phone = args.Text("Phone");
        var issued = accounts.IssueSmsCode(phone);
        // A missing account means the phone is not bound; an account without a code means the
        // request came too soon. The account is tested first because the log lines below name it.
        if (issued.Account is not { } account)
        {
            return ApiReply.Fail(PhoneNotBound);
        }
        if (issued.Code is not { } code)
        {
            log($"[sms] no code for {phone} (account {account.Name}): asked again too soon");
            return ApiReply.Fail(CodeTooOften);
        }
        // The run's stand-in for an SMS: the code goes to the server log, where the tester reads it.
        log($"[sms] code for {phone} (account {account.Name}): {code}");
        return ApiReply.Ok(null, CodeSent);
    }

    private string ChangePassword(ApiArgs args)
    {
        // "UserName" carries the phone number here, as the UnknownPhone result shows. Results
        // without an arm of their own are answered as a bad password.
        var result = accounts.ResetPassword(args.Text("UserName"), args.Text("Code"), args.Text("Password"));
        return result switch
        {
            PasswordResetResult.Done => ApiReply.Ok(null, PasswordChanged),
            PasswordResetResult.UnknownPhone => ApiReply.Fail(PhoneNotBound),
            PasswordResetResult.NoCode => ApiReply.Fail(NoCode),
            PasswordResetResult.WrongCode => ApiReply.Fail(WrongCode),
            _ => ApiReply.Fail(BadPassword),
        };
    }

    private string StoredNotices(ApiArgs args)
    {
        // Called only for its throw: the account is not used, but without this line the notices
        // would be given out with no sign-in.
        SignedIn(args);
        var list = new JArray();
        foreach (var text in notices.Stored)
        {
            list.Add(new JObject { ["Message"] = text });
        }
        return ApiReply.Ok(list);
    }
}
