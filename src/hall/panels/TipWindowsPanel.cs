using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The two-button confirmation: a text with a cancel and a confirming ("exit") button, each running
/// its action and closing the panel; a touch on the background may count as cancel.
/// </summary>
public class TipWindowsPanel : Component
{
    public Button? BtnCanel;
    public Button? BtnExit;
    public Text? txtContent;

    /// <summary>A touch on the background counts as cancel.</summary>
    public bool bgOnClick;

    public Action? canelAction;
    public Action? exitAction;

    /// <summary>The box that pops in.</summary>
    public Transform? item;

    /// <summary>
    /// Shows the current skin's confirmation with <paramref name="content"/>. <paramref name="btnType"/> 1
    /// keeps only the cancel button, 0 only the confirming one (each then centred), any other value both.
    /// A <paramref name="fontSize"/> of -1 keeps the resource's text size.
    /// </summary>
    public static TipWindowsPanel? ShowTipWindowsPanel(int btnType, bool bgOnClick, string content, Action? canelAction,
        Action? exitAction, Vector3 itemScale, int fontSize = -1)
    {
        var panel = PopupPlacement.Instantiate<TipWindowsPanel>(UseUIConfig.TipWindowsPanelPath);
        if (panel is null) return null;
        if (panel.txtContent is { } txt)
        {
            txt.Value = content;
            if (fontSize != -1) txt.FontSize = fontSize;
        }
        panel.canelAction = canelAction;
        panel.bgOnClick = bgOnClick;
        panel.exitAction = exitAction;
        switch (btnType)
        {
            case 1:
                Keep(panel.BtnCanel, drop: panel.BtnExit);
                break;
            case 0:
                Keep(panel.BtnExit, drop: panel.BtnCanel);
                break;
        }
        if (panel.item is { } box)
        {
            box.LocalScale = Vector3.Zero;
            Tweens.Sequence()
                .Append(box.DOScale(itemScale * 1.2f, 0.1f))
                .Append(box.DOScale(itemScale, 0.1f))
                .SetTarget(box);
        }
        return panel;
    }

    private static void Keep(Button? keep, Button? drop)
    {
        drop?.Object.SetActive(false);
        if (keep?.Transform is RectTransform rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = 0 };
    }

    protected override void OnDestroy() => item?.DOKill();

    public void OnClick_BtnCanel()
    {
        canelAction?.Invoke();
        SceneObject.Destroy(Object);
    }

    public void OnClick_BtnExit()
    {
        exitAction?.Invoke();
        SceneObject.Destroy(Object);
    }

    public void OnClick_BtnBg()
    {
        if (bgOnClick) OnClick_BtnCanel();
    }
}
