using Content.Packs;
using Engine;
using Engine.UI;

namespace Content.Fish;

/// <summary>
/// Pack part 2 of a fish game, the scene pack: the scene template "2/Scene" whose "Canvas" (laid out for
/// the 1366 by 768 field) carries the game's scene controller; the hall's pop-ups go under that canvas.
/// </summary>
public static class FishScenePack
{
    public const int Part = 2;

    public static PackContents Build(FishPackGame game, string controller)
    {
        var a = new PackAssets(new PackContents(game.GameId, Part), game.MainPath);
        a.Template("2/Scene.tpl", Template.Build("Scene", scene =>
        {
            scene.Child("Canvas", canvas =>
            {
                canvas.Add<RectTransform>(rt => rt.SizeDelta = FishPackGame.Field);
                canvas.Add<Canvas>();
                canvas.Add<CanvasScaler>(scaler =>
                {
                    scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                    scaler.ReferenceResolution = FishPackGame.Field;
                    scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
                });
                canvas.Add<GraphicRaycaster>();
                canvas.AddNamed(game.Type(controller));
            });
        }));
        return a.Pack;
    }
}
