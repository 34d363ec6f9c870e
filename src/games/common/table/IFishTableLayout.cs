using Engine.Audio;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The table component of a fish game's scene as the scene controller, the room list and the shared
/// table reach it: its table, its scene controller and button bar, and the parts of its scene the table
/// changes (backgrounds, music, the change strip and the wave sprays).
/// </summary>
public interface IFishTableLayout
{
    /// <summary>The table the component owns.</summary>
    FishTableBase Core { get; }

    /// <summary>The scene controller the table belongs to; none while it is not linked.</summary>
    FishSceneController? Controller { get; }

    /// <summary>The table's button bar; none while it is not linked.</summary>
    TableButtonBar? Bar { get; }

    /// <summary>The backgrounds, music and background-change parts of the table's scene.</summary>
    TableScenery Scenery { get; }

    /// <summary>Links the table to the scene controller and its button bar, and takes the backgrounds and music.</summary>
    void LoadPrefabs();

    /// <summary>Wires the button bar to the table.</summary>
    void SetAddOnClick();
}

/// <summary>
/// The parts of a table's scene behind its background: the background image, the strip that reveals the
/// next background, the wave sprays, and the backgrounds and music by scene number.
/// </summary>
public readonly record struct TableScenery(Image? Background, Image? Reveal, RectTransform[]? Sprays, Sprite?[]? Backgrounds, AudioClip?[]? Music);
