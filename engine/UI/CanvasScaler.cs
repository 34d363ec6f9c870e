using System.Numerics;

namespace Engine.UI;

/// <summary>Sets the scale factor of a root canvas from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, between blends them in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    internal override bool WantsFrameCalls => false;

    public float ComputeScaleFactor() => ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height));

    // the factor is asked for on every placement under the canvas: the last answer is kept
    [NonCloned] private (Vector2 Screen, ScaleMode Mode, ScreenMatchMode Match, float Weight, Vector2 Reference, float Constant) _lastInput;
    [NonCloned] private float _lastFactor = -1;

    public float ComputeScaleFactor(Vector2 screen)
    {
        var input = (screen, UiScaleMode, MatchMode, MatchWidthOrHeight, ReferenceResolution, ScaleFactor);
        if (_lastFactor > 0 && input == _lastInput) return _lastFactor;
        _lastFactor = Compute(screen);
        _lastInput = input;
        return _lastFactor;
    }

    private float Compute(Vector2 screen)
    {
        float scale;
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            scale = ScaleFactor;
        }
        else
        {
            var rx = ReferenceResolution.X > 0 ? screen.X / ReferenceResolution.X : 1f;
            var ry = ReferenceResolution.Y > 0 ? screen.Y / ReferenceResolution.Y : 1f;
            scale = MatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(rx, ry),
                ScreenMatchMode.Shrink => MathF.Max(rx, ry),
                _ => MathF.Pow(2, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            };
        }
        return scale > 0 && float.IsFinite(scale) ? scale : 1f;
    }
}
