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
/// The login panel of the login scene: sign-in with account name and password through the web API, the
/// saved accounts with their enciphered passwords in the settings store, the one-time purge of older
/// stored passwords, and the jump into the user centre after a successful sign-in.
/// </summary>
public sealed class SignInPanel
{
    private readonly Login _login;

    public SignInPanel(Login login) => _login = login;

    /// <summary>A sign-in request is running.</summary>
    public bool Busy { get; set; }

    /// <summary>The saved account names, in the order they were saved; every value is the empty text.</summary>
    public OrderedDictionary<string, string> SavedNames { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The option of the saved-account list that shows each saved name.</summary>
    public Dictionary<string, Dropdown.OptionData> Options { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Settings keys by alias (see <see cref="BuildKeyMap"/>).</summary>
    public Dictionary<string, string> Keys { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Makes the alias map of the login's settings keys (when the object wakes).</summary>
    public void BuildKeyMap()
    {
        Keys = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["loginSave"] = Login.LoginSaveKey,
            ["loginUser"] = Login.LoginUserKey,
            ["loginPass"] = Login.LoginPassKey,
            ["phoneRegion"] = Login.PhoneRegionKey,
            ["loginAccount"] = Login.LoginAccountKey,
        };
    }

    /// <summary>
    /// The one-time purge of passwords stored by earlier versions, first thing at start: while it has not
    /// run, the old password key, the remembered password and the saved-account list go, and the store is saved.
    /// </summary>
    public static void PurgeStoredPasswords()
    {
        if (Settings.GetInt(Login.PurgedKey) != 0) return;
        Settings.DeleteKey(Login.OldPasswordKey);
        Settings.DeleteKey(Login.LoginPassKey);
        Settings.DeleteKey(Login.LoginAccountKey);
        Settings.SetInt(Login.PurgedKey, 1);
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
    public void Init()
    {
        if (Keys.Count == 0) BuildKeyMap();
        LoadSavedAccounts();

        var save = Settings.GetInt(Keys["loginSave"]);
        var user = Settings.GetString(Keys["loginUser"]);
        if (save > 0 && !string.IsNullOrEmpty(user))
        {
            _login.user_Input?.Text = user;
            _login.pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(Keys["loginPass"]));
        }

        _login.num_Drop?.OnValueChanged.AddListener(OnSavedAccountChosen);
        _login.forget_Btn?.OnClick.AddListener(() => _login.MessageShow(Login.ForgetText));
        _login.login_Btn?.OnClick.AddListener(() => _login.StartRoutine(SignIn()));
        _login.remeber_Toggle?.IsOn = save >= 0;
        TakeLostLogin();
    }

    /// <summary>
    /// Back through a lost login: the player is told why, and the account that lost it stays in the name field
    /// with its remembered password (none when it was signed in without remembering it).
    /// </summary>
    private void TakeLostLogin()
    {
        if (LostLogin.TakeReturn() is not { } back) return;
        if (!string.IsNullOrEmpty(back.AccountName) && _login.user_Input?.Text != back.AccountName)
        {
            _login.user_Input?.Text = back.AccountName;
            _login.pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(PassKeyOf(back.AccountName)));
        }
        _login.MessageShow(back.Text);
    }

    /// <summary>Shows the login panel and its button once the version check has let the player in.</summary>
    public void Show()
    {
        _login.login_Btn?.Object.SetActive(true);
        _login.login_Panel?.SetActive(true);
    }

    private void LoadSavedAccounts()
    {
        var stored = Settings.GetString(Keys["loginAccount"]);
        if (string.IsNullOrEmpty(stored)) return;
        JArray names;
        try
        {
            names = ValueConvertExtend.ParseArray(stored);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or InvalidDataException)
        {
            Log.Error("the saved accounts cannot be read: " + ex.Message);
            Settings.DeleteKey(Keys["loginAccount"]);
            return;
        }
        var list = _login.num_Drop;
        foreach (var item in names)
        {
            var name = item.Type == JTokenType.Null ? "" : ValueConvertExtend.ConvertValue(item, "");
            if (string.IsNullOrEmpty(name)) continue;
            var option = new Dropdown.OptionData(name);
            list?.Options.Add(option);
            SavedNames.TryAdd(name, "");
            Options.TryAdd(name, option);
        }
        list?.RefreshShownValue();
    }

    private void OnSavedAccountChosen(int index)
    {
        if (_login.num_Drop is not { } list || index < 0 || index >= list.Options.Count) return;
        var name = list.Options[index].Text;
        _login.user_Input?.Text = name;
        _login.pass_Input?.Text = PasswordCipher.Decrypt(Settings.GetString(PassKeyOf(name)));
    }

    private string PassKeyOf(string name) => Keys["loginPass"] + "_" + name;

    /// <summary>
    /// The sign-in (started by the login button): one request at a time; on success the user record is
    /// kept, the account is remembered or forgotten as the toggle says, and the scripts jump into the
    /// user centre.
    /// </summary>
    public IEnumerator SignIn()
    {
        if (Busy) yield break;
        Busy = true;
        var name = _login.user_Input?.Text ?? "";
        var pass = _login.pass_Input?.Text ?? "";
        if (name.Length == 0 || pass.Length == 0)
        {
            _login.MessageShow(Login.EmptyAccountText);
            Busy = false;
            yield break;
        }

        HttpResponse? response = null;
        try
        {
            yield return RecordRequest.Get(WebClient.Login(name, pass), r => response = r);
        }
        finally
        {
            Busy = false;
        }

        if (response is not { IsSuccess: true })
        {
            // the address carries the password, so only the error is logged
            Log.Error("sign-in failed: " + (response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
            _login.MessageShow(Login.SignInNetworkErrorText);
            yield break;
        }
        if (LoginReply.Read(response.Text, out var reply, out var state) is { } unreadable)
        {
            Log.Error("sign-in: the reply cannot be read: " + unreadable);
            _login.MessageShow(Login.SignInNetworkErrorText);
            yield break;
        }
        if (state != 1)
        {
            _login.MessageShow(LoginReply.MessageOf(reply));
            yield break;
        }

        var data = reply["data"];
        var record = data is null || data.Type == JTokenType.Null ? null : UserData.Format_FromLua(ValueConvertExtend.TextForm(data));
        if (record is null)
        {
            Log.Error("sign-in: the reply holds no readable user record");
            _login.MessageShow(Login.SignInNetworkErrorText);
            yield break;
        }
        Context.USER_DATA = record;
        RememberAccount(name, pass);
        EnterUserCenter();
    }

    /// <summary>Steps 7 to 10 of a successful sign-in: the account, the remembered password, the region and the saved list.</summary>
    private void RememberAccount(string name, string pass)
    {
        if (Keys.Count == 0) BuildKeyMap();
        Settings.SetString(Login.AccountKey, name);
        if (_login.remeber_Toggle is { IsOn: true })
        {
            Settings.SetInt(Keys["loginSave"], 1);
            Settings.SetString(Keys["loginUser"], name);
            var stored = PasswordCipher.Encrypt(pass);
            Settings.SetString(Keys["loginPass"], stored);
            Settings.SetString(PassKeyOf(name), stored);
            SavedNames.TryAdd(name, "");
        }
        else
        {
            Settings.SetInt(Keys["loginSave"], 0);
            Settings.DeleteKey(Keys["loginUser"]);
            Settings.DeleteKey(Keys["loginPass"]);
            Settings.DeleteKey(PassKeyOf(name));
            SavedNames.Remove(name);
        }
        Settings.SetInt(Keys["phoneRegion"], _login.areaCode_Drop?.Value ?? 0);
        StoreSavedAccounts();
    }

    private static void EnterUserCenter()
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
        var loom = SceneObject.FindInWorld(Login.LoomObjectName);
        if (loom is null)
        {
            Log.Error("there is no scene object " + Login.LoomObjectName + " for the push controller and the marquee");
            return;
        }
        loom.AddComponent<NetMessageController>();
        loom.AddComponent<NoticeManager>();
    }

    private void StoreSavedAccounts() =>
        Settings.SetString(Keys["loginAccount"], new JArray(SavedNames.Keys.ToArray<object>()).ToString(Formatting.None));

    /// <summary>
    /// Removes a saved account; the remove control of a row of the saved-account list's open list calls
    /// it with the row. The account's stored password stays in the store.
    /// </summary>
    public void RemoveSavedAccount(SceneObject go)
    {
        if (_login.num_Drop is not { } list) return;
        if (Keys.Count == 0) BuildKeyMap();
        // the first sibling of the rows is the list's row template
        var index = go.SiblingIndex - 1;
        if (index < 0 || index >= list.Options.Count)
        {
            Log.Error(Login.KeyErrorLog);
            return;
        }
        var name = list.Options[index].Text;
        if (!SavedNames.Remove(name)) Log.Error(Login.KeyErrorLog);
        if (!Options.TryGetValue(name, out var option))
        {
            Log.Error(Login.KeyErrorLog);
            return;
        }
        list.Options.Remove(option);
        list.SetValueWithoutNotify(list.Value);
        list.RefreshShownValue();
        list.Hide();
        StoreSavedAccounts();
        Options.Remove(name);
    }
}
