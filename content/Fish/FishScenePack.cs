using System.Numerics;
using Content.Packs;
using Engine;
using Engine.UI;

namespace Content.Fish;

/// <summary>
/// Pack part 2 of a fish game, the scene pack: the scene template "2/Scene" whose "Canvas" (laid out for
/// the game's field, 1366 by 768 unless it says otherwise) carries the game's scene controller; the hall's pop-ups go under that canvas.
/// </summary>
public static class FishScenePack
{
    public const int Part = 2;

    public static PackContents Build(FishPackGame game, string controller) =>
        Build(game.GameId, game.MainPath, game.Type(controller), FishPackGame.Field);

    /// <summary>The scene pack of game <paramref name="gameId"/>, its canvas laid out for <paramref name="field"/>, carrying <paramref name="controllerType"/>.</summary>
    public static PackContents Build(int gameId, string mainPath, string controllerType, Vector2 field)
    {
        var a = new PackAssets(new PackContents(gameId, Part), mainPath);
        a.Template("2/Scene.tpl", Template.Build("Scene", scene =>
        {
            scene.Child("Canvas", canvas =>
            {
                canvas.Add<RectTransform>(rt => rt.SizeDelta = field);
                canvas.Add<Canvas>();
                canvas.Add<CanvasScaler>(scaler =>
                {
                    scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                    scaler.ReferenceResolution = field;
                    scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
                });
                canvas.Add<GraphicRaycaster>();
                canvas.AddNamed(controllerType);
            });
        }));
        return a.Pack;
    }
}
