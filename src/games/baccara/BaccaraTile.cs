using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Baccara;

/// <summary>
/// The baccarat room's card in the lobby's game row, named by its switch key "bjl": a face with the game's name
/// and a button, whose click the lobby's script turns into the jump into <see cref="BaccaraRoomScene.SceneName"/>.
/// The room needs no packs, so the card has no download badge or progress.
/// </summary>
public static class BaccaraTile
{
    public const string Name = "bjl";

    private static readonly Vector2 Size = new(185, 240);
    private static readonly Color Face = new(0.1f, 0.42f, 0.26f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);

    /// <summary>Builds the card on <paramref name="tile"/>; gives its button.</summary>
    public static Button Build(TemplateBuilder tile)
    {
        PanelTemplates.Box(tile, Size, Vector2.Zero, Face);
        tile.Add<LayoutElement>(e =>
        {
            e.PreferredWidth = Size.X;
            e.PreferredHeight = Size.Y;
        });
        tile.Add<Button>(out var button);
        button.TargetGraphic = tile.Get<Image>();
        tile.Child("Sign", t => PanelTemplates.Label(t, "庄 闲", 52, Color.white, new Vector2(180, 80), new Vector2(0, 30)));
        tile.Child("Name", t => PanelTemplates.Label(t, "百家乐", 30, Gold, new Vector2(180, 44), new Vector2(0, -70)));
        return button;
    }
}
