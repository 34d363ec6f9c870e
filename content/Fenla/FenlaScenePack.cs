using Content.Packs;
using Engine;
using Engine.UI;

namespace Content.Fenla;

/// <summary>
/// Pack part 2 of Fenla, the scene pack: the scene template "2/Scene" whose "Canvas" (laid out for the
/// 1366 by 768 field) carries the scene controller; the hall's pop-ups go under that canvas.
/// </summary>
public static class FenlaScenePack
{
    public const int Part = 2;

    public static PackContents Build()
    {
        var a = new PackAssets(new PackContents(FenlaPacks.GameId, Part), FenlaPacks.MainPath);
        a.Template("2/Scene.tpl", Template.Build("Scene", scene =>
        {
            scene.Child("Canvas", canvas =>
            {
                canvas.Add<RectTransform>(rt => rt.SizeDelta = FenlaPacks.Field);
                canvas.Add<Canvas>();
                canvas.Add<CanvasScaler>(scaler =>
                {
                    scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                    scaler.ReferenceResolution = FenlaPacks.Field;
                    scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
                });
                canvas.Add<GraphicRaycaster>();
                canvas.AddNamed(FenlaPacks.Type("Fenla_Game_Main"));
            });
        }));
        return a.Pack;
    }
}
