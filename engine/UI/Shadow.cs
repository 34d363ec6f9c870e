using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A copy of the text of the same object drawn beneath it in <see cref="EffectColor"/>, moved by
/// <see cref="EffectDistance"/> canvas units (x right, y up).
/// </summary>
public class Shadow : Component
{
    internal override bool DrawsOrPlaces => true;

    public Color EffectColor
    {
        get;
        set => SetDrawn(ref field, value);
    } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance
    {
        get;
        set => SetDrawn(ref field, value);
    } = new(1, -1);

    /// <summary>The copy fades with the text's own alpha.</summary>
    public bool UseGraphicAlpha
    {
        get;
        set => SetDrawn(ref field, value);
    } = true;

    /// <summary>Where the copies are drawn, relative to the text.</summary>
    public virtual IEnumerable<Vector2> Offsets()
    {
        yield return EffectDistance;
    }
}

/// <summary>Four copies of the text beneath it, moved by the effect distance to each diagonal: a rim around every glyph.</summary>
public sealed class Outline : Shadow
{
    public override IEnumerable<Vector2> Offsets()
    {
        var d = EffectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
