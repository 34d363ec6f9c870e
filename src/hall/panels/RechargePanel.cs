using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;
using Game.Default;

/// <summary>
/// The recharge pop-up: one button per amount, each named by its amount in money units; a tap opens
/// the web site's pay page in the system browser with the amount in coins and the account name. The
/// quit button only deactivates the panel, so its owner shows it again.
/// </summary>
public class RechargePanel : Component
{
    public const string ResourcePath = "Prefabs/RechargePanel";
    public const string AmountsPath = "Panel_Official";
    public const string QuitPath = "bg/Btn_Quit";
    public const string PayPath = "/pay.html?coin=";
    public const string NamePart = "&name=";

    /// <summary>The toast when the pay page cannot be opened (no browser on this machine).</summary>
    public const string NoBrowserText = "无法打开充值页面，请检查浏览器";

    /// <summary>The amount buttons under "Panel_Official".</summary>
    public List<Button> btnItems = [];

    protected override void Awake()
    {
        btnItems.Clear();
        var amounts = Object.Find(AmountsPath);
        if (amounts is null)
        {
            Log.Warning($"{nameof(RechargePanel)}: no {AmountsPath}; there are no amounts to choose");
            return;
        }
        foreach (var button in amounts.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.Object == amounts) continue;
            btnItems.Add(button);
            var target = button.Object;
            button.OnClick.AddListener(() => OnChongzhiBtnClick(target));
        }
    }

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public static RechargePanel? ShowRechargePanel(Vector3 itemScale, Vector3 messageScale, Action? done) =>
        Make(itemScale);

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public static RechargePanel? ShowRechargePanel(Vector3 itemScale, Vector3 messageScale,
        Action<int, int, long, Action>? rechargeAction, Action? done) => Make(itemScale);

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void ShowPanel(Vector3 itemScale, Vector3 messageScale, Action? done) => Show(itemScale);

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void ShowPanel(Vector3 itemScale, Vector3 messageScale, Action<int, int, long, Action>? rechargeAction, Action? done) =>
        Show(itemScale);

    /// <summary>Nothing to refresh: the amounts are fixed by the resource.</summary>
    public void FreshenPanel() { }

    private static RechargePanel? Make(Vector3 itemScale)
    {
        var panel = PopupPlacement.Instantiate<RechargePanel>(ResourcePath);
        if (panel is null) return null;
        var made = panel.Object;
        made.SetActive(true);
        if (made.Find(QuitPath)?.GetComponent<Button>() is { } quit)
        {
            quit.OnClick.AddListener(() =>
            {
                AudioManager.Instance?.PlayBtn();
                made.SetActive(false);
            });
        }
        panel.PopIn(itemScale);
        return panel;
    }

    private void Show(Vector3 itemScale)
    {
        Object.SetActive(true);
        PopupPlacement.FaceTheMarquee(Object);
        PopIn(itemScale);
    }

    /// <summary>Grows from the current scale past the target and settles on it.</summary>
    private void PopIn(Vector3 itemScale)
    {
        Transform.DOKill();
        Tweens.Sequence()
            .Append(Transform.DOScale(itemScale * 1.2f, 0.1f))
            .Append(Transform.DOScale(itemScale, 0.1f))
            .SetTarget(Transform);
    }

    /// <summary>The pay page address for an amount in money units and an account name, the name escaped.</summary>
    public static string PayUrl(int coins, string? name) =>
        ClientConfig.QuorvexWebSite_URL + PayPath + coins.ToString(CultureInfo.InvariantCulture) + NamePart +
        Uri.EscapeDataString(name ?? "");

    /// <summary>
    /// Opens the pay page for the amount the button's name gives in money units; when the browser cannot
    /// be asked to open it, a toast says so. A name that is not a whole number in the 16-bit range opens
    /// nothing.
    /// </summary>
    public void OnChongzhiBtnClick(SceneObject button)
    {
        AudioManager.Instance?.PlayBtn();
        if (!short.TryParse(button.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            Log.Error($"{nameof(RechargePanel)}: the amount button \"{button.Name}\" is not a whole number of money units");
            return;
        }
        var coins = amount * 10000;
        if (!Platform.Browser.OpenUrl(PayUrl(coins, Context.USER_DATA?.Name))) MessagePanel.ShowErrorMessage(NoBrowserText);
    }
}
