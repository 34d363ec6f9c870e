using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The room toast: one line or a few of text on a dark band near the top of the screen, over the whole
/// scene, for a given time; a new toast replaces the one showing. Built on first use. It stands just below the
/// band of the notice marquee's strip, so that neither hides the other.
/// </summary>
public sealed class OrbakRoomToast
{
    /// <summary>How far below the screen's top the toast's band starts: 8 below the marquee's band.</summary>
    public const float Top = OrbakScene.MarqueeBandTop + OrbakScene.MarqueeBandHeight + 8;

    private Text? _toastText;
    private CanvasGroup? _toastCg;
    private RectTransform? _background;
    private float _toastUntil;

    /// <summary>The toast's text while it shows; none otherwise.</summary>
    public string? Showing => _toastCg is { IsDestroyed: false, Alpha: > 0 } && _toastText is not null ? _toastText.Value : null;

    /// <summary>The toast's background (its height grows with the text's lines).</summary>
    public RectTransform? Background => _background;

    /// <summary>Shows a toast for <paramref name="seconds"/> of the frame clock.</summary>
    public void Show(string text, float seconds)
    {
        text ??= "";
        if (_toastText is not { IsDestroyed: false }) Build();
        _toastText!.Value = text;
        var lines = text.Count(c => c == '\n');
        _background!.SizeDelta = new Vector2(900, 76 + 46 * lines);
        _toastUntil = OrbakClock.FrameClock + seconds;
        _toastCg!.Alpha = 1;
        Log.Info("[Orbak] 房间提示:" + text);
    }

    /// <summary>Hides a toast whose time has run out.</summary>
    public void Expire()
    {
        if (_toastCg is { IsDestroyed: false, Alpha: > 0 } group && OrbakClock.FrameClock > _toastUntil) group.Alpha = 0;
    }

    private void Build()
    {
        var canvasRt = OrbakUi.OverlayCanvas("Orbak_ToastCanvas", 99, takesTouches: false);
        var bg = RectTransform.Create("ToastBg", canvasRt);
        bg.Object.Layer = OrbakUi.UiLayer;
        bg.AnchorMin = bg.AnchorMax = new Vector2(0.5f, 1);
        bg.Pivot = new Vector2(0.5f, 1);
        bg.AnchoredPosition = new Vector2(0, -Top);
        bg.SizeDelta = new Vector2(900, 76);
        var image = bg.Object.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.82f);
        image.RaycastTarget = false;
        _toastCg = bg.Object.AddComponent<CanvasGroup>();
        _toastCg.Alpha = 0;
        _toastCg.BlocksRaycasts = false;
        var label = RectTransform.Create("ToastText", bg);
        label.Object.Layer = OrbakUi.UiLayer;
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.OffsetMin = new Vector2(16, 4);
        label.OffsetMax = new Vector2(-16, -4);
        _toastText = OrbakUi.Label(label.Object, OrbakUi.ZhFont(), 34, new Color(1, 0.87f, 0.35f, 1), TextAnchor.MiddleCenter);
        _background = bg;
    }
}
