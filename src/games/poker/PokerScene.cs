using Engine;
using Engine.UI;

namespace Assets.Code.Poker;

/// <summary>
/// The video poker scene, entered from the lobby tile: the scene loader fills it with the scene pack's
/// root template (the machine, its double-up panel, sound player and round client), and the room
/// screen shows the level selection above it.
/// </summary>
public static class PokerScene
{
    /// <summary>The scene's name, the one the tile's jump loads.</summary>
    public const string SceneName = "Game_Poker";

    /// <summary>The scene object of the scene loader.</summary>
    public const string LoaderName = "LoadScene";

    /// <summary>The scene object of the room screen.</summary>
    public const string RoomName = "PokerRoomSelect";

    /// <summary>The scene's own canvas, under which the hall's pop-ups go.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var canvas = RectTransform.Create(CanvasName).Object;
        canvas.AddComponent<Canvas>().SortingOrder = 60;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Poker_RoomSelect.ReferenceSize;
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject(LoaderName).AddComponent<LoadScene>().GameID = GameItem_Poker.PokerGameID;
        new SceneObject(RoomName).AddComponent<Poker_RoomSelect>();
    }
}
