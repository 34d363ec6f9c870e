using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The password-reset panel of the login scene: an SMS code to the account's phone, then a new password
/// with that code. One request of each kind at a time; the code button rests for 60 s after a code was sent.
/// </summary>
public sealed class PasswordResetPanel
{
    private readonly Login _login;

    public PasswordResetPanel(Login login) => _login = login;

    /// <summary>An SMS-code request is running.</summary>
    public bool CodeBusy { get; set; }

    /// <summary>A password change is running.</summary>
    public bool ChangeBusy { get; set; }

    /// <summary>
    /// The dial prefix of a region caption: "00" and the text after its last "+" ("中国 +86" gives "0086");
    /// the empty text when the caption has no "+".
    /// </summary>
    public static string GetAreaCode(string? area)
    {
        var pieces = (area ?? "").Split('+');
        return pieces.Length < 2 ? "" : "00" + pieces[^1];
    }

    /// <summary>Sets up the password-reset panel (at start).</summary>
    public void Init()
    {
        _login.forget_pass_Btn?.OnClick.AddListener(Close);
        _login.forget_pass_Input?.OnEndEdit.AddListener(_ => CheckPasswordsMatch(_login.forget_pass_Input, _login.forget_rePass_Input));
        _login.forget_rePass_Input?.OnEndEdit.AddListener(_ => CheckPasswordsMatch(_login.forget_rePass_Input, _login.forget_pass_Input));
        _login.getVerifyCode_Btn?.OnClick.AddListener(() =>
        {
            if (string.IsNullOrEmpty(_login.forget_Phone_Input?.Text)) _login.MessageShow(Login.PhoneMissingText);
            else _login.StartRoutine(GetVerifyCode());
        });
        _login.forget_enter_Btn?.OnClick.AddListener(() => _login.StartRoutine(ChangePassword()));
    }

    /// <summary>Hides the reset panel, puts its region back to the first entry and empties its four fields.</summary>
    public void Close()
    {
        _login.forget_Panel?.SetActive(false);
        _login.forget_area_drop?.Value = 0;
        _login.forget_Phone_Input?.Text = "";
        _login.forget_verifyCode_Input?.Text = "";
        _login.forget_pass_Input?.Text = "";
        _login.forget_rePass_Input?.Text = "";
    }

    private void CheckPasswordsMatch(InputField? edited, InputField? other)
    {
        var otherText = other?.Text ?? "";
        if (otherText.Length > 0 && !string.Equals(otherText, edited?.Text ?? "", StringComparison.Ordinal))
        {
            _login.MessageShow(Login.PasswordsDifferText);
        }
    }

    /// <summary>Asks for an SMS code for the phone typed in the panel, with the region's dial prefix in front.</summary>
    public IEnumerator GetVerifyCode()
    {
        if (CodeBusy)
        {
            _login.MessageShow(Login.TooFastText);
            yield break;
        }
        CodeBusy = true;
        var phone = GetAreaCode(_login.forget_area_drop?.CaptionText?.Value) + (_login.forget_Phone_Input?.Text ?? "");
        var url = WebClient.CreateUrl("SendChangePwdCode", new JObject
        {
            ["Phone"] = phone,
            ["UserName"] = phone,
        });
        HttpResponse? response = null;
        try
        {
            yield return RecordRequest.Get(url, r => response = r);
        }
        finally
        {
            CodeBusy = false;
        }
        if (response is not { IsSuccess: true })
        {
            _login.MessageShow(Login.ResetNetworkErrorText);
            yield break;
        }
        if (LoginReply.Read(response.Text, out var reply, out var state) is not null) yield break;
        if (state != 1)
        {
            _login.MessageShow(LoginReply.MessageOf(reply));
            yield break;
        }

        _login.getVerifyCode_Btn?.Object.SetActive(false);
        _login.sixty?.SetActive(true);
        _login.sixty_Text?.Object.SetActive(true);
        for (var left = Login.CodeCooldownSeconds; left > 0; left--)
        {
            _login.sixty_Text?.Value = left.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1);
        }
        _login.sixty?.SetActive(false);
        _login.sixty_Text?.Object.SetActive(false);
        _login.getVerifyCode_Btn?.Object.SetActive(true);
    }

    /// <summary>Sets the new password with the SMS code; on success the panel closes and clears.</summary>
    public IEnumerator ChangePassword()
    {
        var phone = _login.forget_Phone_Input?.Text ?? "";
        var code = _login.forget_verifyCode_Input?.Text ?? "";
        var pass = _login.forget_pass_Input?.Text ?? "";
        var again = _login.forget_rePass_Input?.Text ?? "";
        if (phone.Length == 0 || code.Length == 0 || pass.Length == 0 || again.Length == 0)
        {
            _login.MessageShow(Login.EmptyFieldText);
            yield break;
        }
        if (!string.Equals(pass, again, StringComparison.Ordinal))
        {
            _login.MessageShow(Login.PasswordsDifferText);
            yield break;
        }
        if (ChangeBusy)
        {
            _login.MessageShow(Login.TooFastText);
            yield break;
        }
        ChangeBusy = true;
        var url = WebClient.CreateUrl("SMSChangePassword", new JObject
        {
            ["UserName"] = phone,
            ["Password"] = pass,
            ["Code"] = code,
        });
        HttpResponse? response = null;
        try
        {
            yield return RecordRequest.Get(url, r => response = r, Login.ChangePasswordTimeoutSeconds);
        }
        finally
        {
            ChangeBusy = false;
        }
        if (response is not { IsSuccess: true })
        {
            // the address carries the new password, so only the error is logged
            Log.Error("password change failed: " + (response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
            _login.MessageShow(Login.ResetNetworkErrorText);
            yield break;
        }
        if (LoginReply.Read(response.Text, out var reply, out var state) is not null) yield break;
        if (state == 1)
        {
            _login.MessageShow(Login.PasswordChangedText);
            Close();
        }
        else
        {
            _login.MessageShow(LoginReply.MessageOf(reply));
        }
    }
}
