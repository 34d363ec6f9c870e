using System.Numerics;
using Content.Fish;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;

namespace Content.Fenla;

/// <summary>
/// Pack part 0 of Fenla, the selection pack: the room list "0/prefabs/SelectRoomLayout" (four room cards,
/// the player's head, nickname and gold, the exit), the loading bar "0/prefabs/LoadGameLayout" and the
/// mask panel "0/prefabs/MaskPanel" behind every screen. The cards' rate and bet labels are made by the
/// room list itself.
/// </summary>
public static class FenlaSelectPack
{
    public const int Part = 0;

    public static readonly string[] RoomNames = FishSelectScreens.RoomNames;

    public static PackContents Build() =>
        FishSelectScreens.Build(FenlaPacks.Game, FenlaPacks.Type("Fenla_SelectRoomLayout"), [3, 10, 16, 26], LoadingBar);

    private static void LoadingBar(TemplateBuilder root, PackAssets a)
    {
        var track = FishSelectScreens.LoadingGround(root, a, "正在加载…");
        Slider? slider = null;
        root.Child("Slider", s =>
        {
            // the bar takes the touches on it (it does nothing with them), as the ground round it does
            Ui.Picture(s, track, 800, 36, 0, -290).RaycastTarget = true;
            RectTransform? fillRect = null;
            s.Child("Fill", f =>
            {
                var rt = Ui.Stretch(f);
                rt.OffsetMin = new Vector2(6, 6);
                rt.OffsetMax = new Vector2(-6, -6);
                Ui.Image(f, null, FishTableShell.GoldText);
                fillRect = rt;
            });
            s.Add<Slider>(out var made);
            made.FillRect = fillRect;
            made.Interactable = false;
            made.Value = 0;
            slider = made;
        });
        root.AddNamed(FenlaPacks.Type("Fenla_LoadGameLayout"), new Dictionary<string, object?> { ["slider"] = slider });
    }
}
