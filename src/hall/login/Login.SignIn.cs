using System.Collections;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Game.Socket;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The login panel: sign-in with account name and password through the web API, the saved accounts
/// with their enciphered passwords in the settings store, the one-time purge of older stored
/// passwords, and the jump into the user centre after a successful sign-in.
/// </summary>
public partial class Login
{
    public const string EmptyAccountText = "账号密码不得为空！";
    public const string SignInNetworkErrorText = "网络错误,请重试";
    public const string ForgetText = "忘记密码请联系客服处理";
    public const string KeyErrorLog = "key error";

    public const string LoginSaveKey = "Login_Save";
    public const string LoginUserKey = "loginUser";
    public const string LoginPassKey = "Login_Pass";
    public const string PhoneRegionKey = "PhoneRegion";
    public const string LoginAccountKey = "LoginAccount";
    public const string AccountKey = "Account";
    public const string PurgedKey = "Login_PwdStoreCleaned";
    public const string OldPasswordKey = "Password";

    /// <summary>The scene object of the dispatcher, which gets the push controller and the marquee after the first sign-in.</summary>
    public const string LoomObjectName = "Loom";

    // ---- the login panel (set on the scene) ----------------------------------------------------

    public SceneObject? login_Panel;
    public InputField? user_Input;
    public InputField? pass_Input;
    public Toggle? remeber_Toggle;
    public Button? login_Btn;
    public Button? forget_Btn;

    /// <summary>The saved accounts; each row's remove control calls <see cref="DropDownItemAddListener"/> with the row.</summary>
    public Dropdown? num_Drop;

    /// <summary>The phone region of the login panel; only its index is stored.</summary>
    public Dropdown? areaCode_Drop;

    /// <summary>Opens the password-reset panel; what it does is wired on the scene.</summary>
    public Button? change_Btn;

    // ---- state -------------------------------------------------------------------------------

    /// <summary>A sign-in request is running.</summary>
    [NonSerialized] public bool login_Again;

    /// <summary>The saved account names, in the order they were saved; every value is the empty text.</summary>
    [NonSerialized] public OrderedDictionary<string, string> phoneNum = new(StringComparer.Ordinal);

    /// <summary>The option of <see cref="num_Drop"/> that shows each saved name.</summary>
    [NonSerialized] public Dictionary<string, Dropdown.OptionData> optionData = new(StringComparer.Ordinal);

    /// <summary>Settings keys by alias (see <see cref="BuildKeyMap"/>).</summary>
    [NonSerialized] public Dictionary<string, string> key = new(StringComparer.Ordinal);

    /// <summary>Makes the alias map of the login's settings keys (when the object wakes).</summary>
    public void BuildKeyMap()
    {
        key = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["loginSave"] = LoginSaveKey,
            ["loginUser"] = LoginUserKey,
            ["loginPass"] = LoginPassKey,
            ["phoneRegion"] = PhoneRegionKey,
            ["loginAccount"] = LoginAccountKey,
        };
    }

    /// <summary>
    /// The one-time purge of passwords stored by earlier versions, first thing at start: while it has not
    /// run, the old password key, the remembered password and the saved-account list go, and the store is saved.
    /// </summary>
    public void PurgeStoredPasswords()
    {
        if (Settings.GetInt(PurgedKey) != 0) return;
        Settings.DeleteKey(OldPasswordKey);
        Settings.DeleteKey(LoginPassKey);
        Settings.DeleteKey(LoginAccountKey);
        Settings.SetInt(PurgedKey, 1);
        try
        {
            Settings.Save();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "saving the settings after the password purge");
        }
    }

    /// <summary>
    /// Sets up the login panel from the store (after the purge): the saved accounts, the remembered name
    /// and password, the account choice, the forgotten-password and login buttons and the toggle.
    /// </summary>
    public void InitLoginPanel()
    {
        if (key.Count == 0) BuildKeyMap();
        LoadSavedAccounts();

        var save = Settings.GetInt(key["loginSave"]);
        var user = Settings.GetString(key["loginUser"]);
        if (save > 0 && !string.IsNullOrEmpty(user))
        {
            user_Input?.Text = user;
            pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(key["loginPass"]));
        }

        num_Drop?.OnValueChanged.AddListener(OnSavedAccountChosen);
        forget_Btn?.OnClick.AddListener(() => MessageShow(ForgetText));
        login_Btn?.OnClick.AddListener(() => StartRoutine(SignIn()));
        remeber_Toggle?.IsOn = save >= 0;
        TakeLostLogin();
    }

    /// <summary>
    /// Back through a lost login: the player is told why, and the account that lost it stays in the name field
    /// with its remembered password (none when it was signed in without remembering it).
    /// </summary>
    private void TakeLostLogin()
    {
        if (LostLogin.TakeReturn() is not { } back) return;
        if (!string.IsNullOrEmpty(back.AccountName) && user_Input?.Text != back.AccountName)
        {
            user_Input?.Text = back.AccountName;
            pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(PassKeyOf(back.AccountName)));
        }
        MessageShow(back.Text);
    }

    /// <summary>Shows the login panel and its button once the version check has let the player in.</summary>
    public void ShowLoginPanel()
    {
        login_Btn?.Object.SetActive(true);
        login_Panel?.SetActive(true);
    }

    private void LoadSavedAccounts()
    {
        var stored = Settings.GetString(key["loginAccount"]);
        if (string.IsNullOrEmpty(stored)) return;
        JArray names;
        try
        {
            names = ValueConvertExtend.ParseArray(stored);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or InvalidDataException)
        {
            Log.Error("the saved accounts cannot be read: " + ex.Message);
            Settings.DeleteKey(key["loginAccount"]);
            return;
        }
        foreach (var item in names)
        {
            var name = item.Type == JTokenType.Null ? "" : ValueConvertExtend.ConvertValue(item, "");
            if (string.IsNullOrEmpty(name)) continue;
            var option = new Dropdown.OptionData(name);
            num_Drop?.Options.Add(option);
            phoneNum.TryAdd(name, "");
            optionData.TryAdd(name, option);
        }
        num_Drop?.RefreshShownValue();
    }

    private void OnSavedAccountChosen(int index)
    {
        if (num_Drop is null || index < 0 || index >= num_Drop.Options.Count) return;
        var name = num_Drop.Options[index].Text;
        user_Input?.Text = name;
        pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(PassKeyOf(name)));
    }

    private string PassKeyOf(string name) => key["loginPass"] + "_" + name;

    /// <summary>
    /// The sign-in (started by <see cref="login_Btn"/>): one request at a time; on success the user record
    /// is kept, the account is remembered or forgotten as the toggle says, and the scripts jump into the
    /// user centre.
    /// </summary>
    public IEnumerator SignIn()
    {
        if (login_Again) yield break;
        login_Again = true;
        var name = user_Input?.Text ?? "";
        var pass = pass_Input?.Text ?? "";
        if (name.Length == 0 || pass.Length == 0)
        {
            MessageShow(EmptyAccountText);
            login_Again = false;
            yield break;
        }

        HttpResponse? response = null;
        try
        {
            yield return RecordRequest.Get(WebClient.Login(name, pass), r => response = r);
        }
        finally
        {
            login_Again = false;
        }

        if (response is not { IsSuccess: true })
        {
            // the address carries the password, so only the error is logged
            Log.Error("sign-in failed: " + (response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
            MessageShow(SignInNetworkErrorText);
            yield break;
        }
        if (ReadReply(response.Text, out var reply, out var state) is { } unreadable)
        {
            Log.Error("sign-in: the reply cannot be read: " + unreadable);
            MessageShow(SignInNetworkErrorText);
            yield break;
        }
        if (state != 1)
        {
            MessageShow(MessageOf(reply));
            yield break;
        }

        var data = reply["data"];
        var record = data is null || data.Type == JTokenType.Null ? null : UserData.Format_FromLua(ValueConvertExtend.TextForm(data));
        if (record is null)
        {
            Log.Error("sign-in: the reply holds no readable user record");
            MessageShow(SignInNetworkErrorText);
            yield break;
        }
        Context.USER_DATA = record;
        RememberAccount(name, pass);
        EnterUserCenter();
    }

    /// <summary>Steps 7 to 10 of a successful sign-in: the account, the remembered password, the region and the saved list.</summary>
    private void RememberAccount(string name, string pass)
    {
        if (key.Count == 0) BuildKeyMap();
        Settings.SetString(AccountKey, name);
        if (remeber_Toggle is { IsOn: true })
        {
            Settings.SetInt(key["loginSave"], 1);
            Settings.SetString(key["loginUser"], name);
            var stored = PasswordCipher.Encrypt(pass);
            Settings.SetString(key["loginPass"], stored);
            Settings.SetString(PassKeyOf(name), stored);
            phoneNum.TryAdd(name, "");
        }
        else
        {
            Settings.SetInt(key["loginSave"], 0);
            Settings.DeleteKey(key["loginUser"]);
            Settings.DeleteKey(key["loginPass"]);
            Settings.DeleteKey(PassKeyOf(name));
            phoneNum.Remove(name);
        }
        Settings.SetInt(key["phoneRegion"], areaCode_Drop?.Value ?? 0);
        StoreSavedAccounts();
    }

    private void EnterUserCenter()
    {
        try
        {
            SceneJumps.Run(SceneJumps.BackToLobby);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the jump into the user centre");
            return;
        }
        if (!GlobalData.isLoginFirst) return;
        var loom = SceneObject.FindInWorld(LoomObjectName);
        if (loom is null)
        {
            Log.Error("there is no scene object " + LoomObjectName + " for the push controller and the marquee");
            return;
        }
        loom.AddComponent<NetMessageController>();
        loom.AddComponent<NoticeManager>();
    }

    private void StoreSavedAccounts() =>
        Settings.SetString(key["loginAccount"], new JArray(phoneNum.Keys.ToArray<object>()).ToString(Formatting.None));

    /// <summary>
    /// Removes a saved account; the scene calls it from the remove control of a row of <see cref="num_Drop"/>'s
    /// open list, with the row. The account's stored password stays in the store.
    /// </summary>
    public void DropDownItemAddListener(SceneObject go)
    {
        if (num_Drop is null) return;
        if (key.Count == 0) BuildKeyMap();
        // the first sibling of the rows is the list's row template
        var index = go.SiblingIndex - 1;
        if (index < 0 || index >= num_Drop.Options.Count)
        {
            Log.Error(KeyErrorLog);
            return;
        }
        var name = num_Drop.Options[index].Text;
        if (!phoneNum.Remove(name)) Log.Error(KeyErrorLog);
        if (!optionData.TryGetValue(name, out var option))
        {
            Log.Error(KeyErrorLog);
            return;
        }
        num_Drop.Options.Remove(option);
        num_Drop.SetValueWithoutNotify(num_Drop.Value);
        num_Drop.RefreshShownValue();
        num_Drop.Hide();
        StoreSavedAccounts();
        optionData.Remove(name);
    }

    /// <summary>
    /// Reads a reply body as an object with an integer "state"; for anything else, what is wrong with it
    /// (the caller shows the network message and logs it, so the player is not left without an answer).
    /// </summary>
    private static string? ReadReply(string? body, out JObject reply, out long state)
    {
        reply = null!;
        state = 0;
        if (string.IsNullOrEmpty(body)) return "the body is empty";
        try
        {
            reply = ValueConvertExtend.ParseObject(body);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or InvalidDataException)
        {
            return "not a JSON object: " + ex.Message;
        }
        if (reply["state"] is not JValue { Type: JTokenType.Integer } value)
            return reply["state"] is { } other ? "\"state\" is " + other.Type.ToString().ToLowerInvariant() + ", not a number" : "no \"state\"";
        try
        {
            state = value.Value<long>();
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            return "\"state\" is out of range";
        }
        return null;
    }

    private static string MessageOf(JObject reply) =>
        reply["message"] is { Type: not JTokenType.Null } message ? ValueConvertExtend.ConvertValue(message, "") : "";
}
