using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The toast: a one-line message box under "Canvas" that closes on the next touch release anywhere.
/// The show calls load the current skin's toast.
/// </summary>
public class MessagePanel : BasePanel
{
    public Text? Txt;

    /// <summary>The box, whose scale the show calls may set.</summary>
    public Transform? item;

    protected override void Update()
    {
        if (IsHide) CheckHide();
    }

    public static MessagePanel? ShowErrorMessage(string text) => Show(text, new Color(1, 0, 0, 1), null);

    public static MessagePanel? ShowMessage(string text, Color colour) => Show(text, colour, null);

    public static MessagePanel? ShowMessage(string text, Vector3 messageScale) => Show(text, new Color(0, 0, 0, 1), messageScale);

    public static MessagePanel? ShowMessage(string text, Color colour, Vector3 messageScale) => Show(text, colour, messageScale);

    /// <summary>The box behind a light text.</summary>
    public static readonly Color DarkBox = new(0.13f, 0.11f, 0.1f, 0.94f);

    private static bool IsLight(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b > 0.6f;

    private static MessagePanel? Show(string text, Color colour, Vector3? messageScale)
    {
        var panel = PopupPlacement.Instantiate<MessagePanel>(UseUIConfig.MessagePanelPath);
        if (panel is null) return null;
        panel.IsHide = true;
        if (panel.Txt is { } txt)
        {
            txt.Value = text;
            txt.Color = colour;
        }
        // a light text (the white of a success) goes on a dark box, every other one on the skin's light box
        if (panel.item?.Object.GetComponent<Image>() is { } back && IsLight(colour)) back.Color = DarkBox;
        if (messageScale is { } scale && panel.item is { } box) box.LocalScale = scale;
        return panel;
    }
}
