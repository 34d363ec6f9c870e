using System.Numerics;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace Content.Selvat;

/// <summary>
/// Pack part 2 of a slot game, the scene pack: the scene template "2/Scene" that the hall's scene loader
/// copies into the game scene. Its root "Scene" holds the "Canvas" the game's pop-ups go under, and in
/// it the scene controller's object, under which the screens are built.
/// </summary>
public static class SelvatScenePack
{
    public const int Part = 2;

    /// <summary>The size the screens are laid out for.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    public static PackContents Build(SlotGame game)
    {
        var a = new PackAssets(new PackContents(game.GameId, Part), game.MainPath);
        var backdrop = SelvatArt.Backdrop(a, "2/image/bg.png", new SKColor(0x1A, 0x23, 0x7E), new SKColor(0x05, 0x08, 0x1A));
        a.Template("2/Scene.tpl", Template.Build("Scene", scene =>
        {
            scene.Child("Canvas", canvas =>
            {
                canvas.Add<RectTransform>(rt => rt.SizeDelta = ReferenceSize);
                canvas.Add<Canvas>();
                canvas.Add<CanvasScaler>(scaler =>
                {
                    scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                    scaler.ReferenceResolution = ReferenceSize;
                    scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
                });
                canvas.Add<GraphicRaycaster>();
                canvas.Child("Bg", bg =>
                {
                    Ui.Stretch(bg);
                    Ui.Image(bg, backdrop);
                });
                canvas.Child("GameMain", main =>
                {
                    Ui.Stretch(main);
                    main.AddNamed(game.Types.GameMain);
                });
            });
        }));
        return a.Pack;
    }
}
