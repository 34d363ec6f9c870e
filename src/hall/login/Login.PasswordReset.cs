using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>
/// The password-reset panel of the login scene: an SMS code to the account's phone, then a new
/// password with that code. One request of each kind at a time; the code button rests for 60 s after
/// a code was sent.
/// </summary>
public partial class Login
{
    public const string PasswordsDifferText = "两次密码输入不一致";
    public const string PhoneMissingText = "请先输入手机号码";
    public const string TooFastText = "频繁点击";
    public const string ResetNetworkErrorText = "网络异常";
    public const string EmptyFieldText = "不得输入空内容";
    public const string PasswordChangedText = "更换成功";

    /// <summary>Seconds the code button stays away after a code was sent.</summary>
    public const int CodeCooldownSeconds = 60;

    /// <summary>The time-out of the password change.</summary>
    public const double ChangePasswordTimeoutSeconds = 3;

    // ---- the password-reset panel (set on the scene) -----------------------------------------

    public SceneObject? forget_Panel;

    /// <summary>The phone region of the reset panel; its caption carries the dial prefix after a "+".</summary>
    public Dropdown? forget_area_drop;

    public InputField? forget_Phone_Input;
    public InputField? forget_verifyCode_Input;
    public InputField? forget_pass_Input;
    public InputField? forget_rePass_Input;
    public Button? getVerifyCode_Btn;
    public Button? forget_enter_Btn;
    public Button? forget_pass_Btn;

    /// <summary>The countdown shown in place of <see cref="getVerifyCode_Btn"/>.</summary>
    public SceneObject? sixty;

    public Text? sixty_Text;

    // ---- state -------------------------------------------------------------------------------

    /// <summary>An SMS-code request is running.</summary>
    [NonSerialized] public bool reClick_GetVerify;

    /// <summary>A password change is running.</summary>
    [NonSerialized] public bool reClick_Forget;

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
    public void InitForgetPanel()
    {
        forget_pass_Btn?.OnClick.AddListener(CloseForgetPanel);
        forget_pass_Input?.OnEndEdit.AddListener(_ => CheckPasswordsMatch(forget_pass_Input, forget_rePass_Input));
        forget_rePass_Input?.OnEndEdit.AddListener(_ => CheckPasswordsMatch(forget_rePass_Input, forget_pass_Input));
        getVerifyCode_Btn?.OnClick.AddListener(() =>
        {
            if (string.IsNullOrEmpty(forget_Phone_Input?.Text)) MessageShow(PhoneMissingText);
            else StartRoutine(GetVerifyCode());
        });
        forget_enter_Btn?.OnClick.AddListener(() => StartRoutine(ChangePassword()));
    }

    /// <summary>Hides the reset panel, puts its region back to the first entry and empties its four fields.</summary>
    public void CloseForgetPanel()
    {
        forget_Panel?.SetActive(false);
        forget_area_drop?.Value = 0;
        forget_Phone_Input?.Text = "";
        forget_verifyCode_Input?.Text = "";
        forget_pass_Input?.Text = "";
        forget_rePass_Input?.Text = "";
    }

    private void CheckPasswordsMatch(InputField? edited, InputField? other)
    {
        var otherText = other?.Text ?? "";
        if (otherText.Length > 0 && !string.Equals(otherText, edited?.Text ?? "", StringComparison.Ordinal))
        {
            MessageShow(PasswordsDifferText);
        }
    }

    /// <summary>Asks for an SMS code for the phone typed in the panel, with the region's dial prefix in front.</summary>
    public IEnumerator GetVerifyCode()
    {
        if (reClick_GetVerify)
        {
            MessageShow(TooFastText);
            yield break;
        }
        reClick_GetVerify = true;
        var phone = GetAreaCode(forget_area_drop?.CaptionText?.Value) + (forget_Phone_Input?.Text ?? "");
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
            reClick_GetVerify = false;
        }
        if (response is not { IsSuccess: true })
        {
            MessageShow(ResetNetworkErrorText);
            yield break;
        }
        if (ReadReply(response.Text, out var reply, out var state) is not null) yield break;
        if (state != 1)
        {
            MessageShow(MessageOf(reply));
            yield break;
        }

        getVerifyCode_Btn?.Object.SetActive(false);
        sixty?.SetActive(true);
        sixty_Text?.Object.SetActive(true);
        for (var left = CodeCooldownSeconds; left > 0; left--)
        {
            sixty_Text?.Value = left.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1);
        }
        sixty?.SetActive(false);
        sixty_Text?.Object.SetActive(false);
        getVerifyCode_Btn?.Object.SetActive(true);
    }

    /// <summary>Sets the new password with the SMS code; on success the panel closes and clears.</summary>
    public IEnumerator ChangePassword()
    {
        var phone = forget_Phone_Input?.Text ?? "";
        var code = forget_verifyCode_Input?.Text ?? "";
        var pass = forget_pass_Input?.Text ?? "";
        var again = forget_rePass_Input?.Text ?? "";
        if (phone.Length == 0 || code.Length == 0 || pass.Length == 0 || again.Length == 0)
        {
            MessageShow(EmptyFieldText);
            yield break;
        }
        if (!string.Equals(pass, again, StringComparison.Ordinal))
        {
            MessageShow(PasswordsDifferText);
            yield break;
        }
        if (reClick_Forget)
        {
            MessageShow(TooFastText);
            yield break;
        }
        reClick_Forget = true;
        var url = WebClient.CreateUrl("SMSChangePassword", new JObject
        {
            ["UserName"] = phone,
            ["Password"] = pass,
            ["Code"] = code,
        });
        HttpResponse? response = null;
        try
        {
            yield return RecordRequest.Get(url, r => response = r, ChangePasswordTimeoutSeconds);
        }
        finally
        {
            reClick_Forget = false;
        }
        if (response is not { IsSuccess: true })
        {
            // the address carries the new password, so only the error is logged
            Log.Error("password change failed: " + (response is null ? HttpResponse.AbortError : RecordRequest.ErrorText(response)));
            MessageShow(ResetNetworkErrorText);
            yield break;
        }
        if (ReadReply(response.Text, out var reply, out var state) is not null) yield break;
        if (state == 1)
        {
            MessageShow(PasswordChangedText);
            CloseForgetPanel();
        }
        else
        {
            MessageShow(MessageOf(reply));
        }
    }
}
