using System.Numerics;
using Content.Templates;
using Engine;
using Engine.UI;

namespace Content.Selvat;

/// <summary>
/// The reel cells the reel table and the bonus round share: a masked window one symbol high, two
/// scrolling strips and the result symbol resting at y = 70 in the cell's own units.
/// </summary>
public static class SelvatReels
{
    /// <summary>Where the result symbol rests in a stopped cell.</summary>
    public const float RestY = SelvatArt.Pitch / 2f;

    /// <summary>
    /// Builds one cell: pivot at the bottom centre, so the window spans y 0 to one pitch; the strips stand
    /// one above the other from y = 0, the result symbol in the middle of the window.
    /// </summary>
    public static void Cell(TemplateBuilder cell, SelvatTypes types, Vector2 centre, float scale, Sprite stripA, Sprite stripB, Sprite? now)
    {
        var pitch = SelvatArt.Pitch;
        var rt = Ui.Rect(cell, pitch + 10, pitch, centre.X, centre.Y - RestY * scale);
        rt.Pivot = new Vector2(0.5f, 0f);
        cell.Scale(new Vector3(scale, scale, 1));
        cell.Add<RectMask2D>();
        cell.AddNamed(types.GameMoveItem);
        Strip(cell, stripA, 0);
        Strip(cell, stripB, pitch * SelvatArt.SymbolCount);
        cell.Child("NowImg", n =>
        {
            var r = Ui.Rect(n, pitch, pitch, 0, RestY);
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            Ui.Image(n, now);
        });
    }

    private static void Strip(TemplateBuilder cell, Sprite strip, float y) =>
        cell.Child("MoveImage", s =>
        {
            var r = Ui.Rect(s, SelvatArt.Pitch, SelvatArt.Pitch * SelvatArt.SymbolCount, 0, y);
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            Ui.Image(s, strip);
        });
}
