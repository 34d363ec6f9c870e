namespace Engine.UI;

/// <summary>The sprites a sprite-swap selectable shows in its states (none keeps the image's own sprite).</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);
