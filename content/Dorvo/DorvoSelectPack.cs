using Content.Fish;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Dorvo;

/// <summary>
/// Pack part 0 of Dorvo, the selection pack: the room list, whose cards carry their stakes (the room
/// list makes no labels of its own), the mask panel and the loading screen "0/prefabs/LoadGameLayout"
/// whose bar is the fill of the image on "LoadSlider" (with its flares as children) over a row of six
/// dots "Dot_0" to "Dot_5" under "DotController".
/// </summary>
public static class DorvoSelectPack
{
    public const int Part = 0;

    /// <summary>Each room card's stake: room 0 is free, the others show their bets (the table's room bet table) as money.</summary>
    public static readonly string[] Stakes = ["免费", "炮值 0.10-0.50", "炮值 0.60-1.00", "炮值 1.00-10.00"];

    private static readonly RoomListLayout RoomList = RoomListLayout.Table with
    {
        CardExtras = (b, l) => b.Child("Stake", t => Ui.Label(t, Stakes[l], 28, FishTableShell.GoldText, 270, 44, 0, -84)),
    };

    public static PackContents Build() =>
        FishSelectScreens.Build(DorvoPacks.Game, DorvoPacks.Type("Dorvo_SelectRoomLayout"), [3, 10, 16, 20], LoadingScreen, RoomList);

    private static void LoadingScreen(TemplateBuilder root, PackAssets a)
    {
        var track = FishSelectScreens.LoadingGround(root, a, "正在加载");
        root.Child("Track", t => Ui.Picture(t, track, 800, 36, 0, -290));
        var fill = a.Picture("0/image/bar_fill.png", 788, 24, c => Gradient(c, new SKRect(0, 0, 788, 24), new SKColor(0xFF, 0xE0, 0x82), new SKColor(0xFF, 0xA0, 0x00)));
        var flare = a.Picture("0/image/flare.png", 60, 60, c =>
        {
            using var glow = Fill(new SKColor(0xFF, 0xFF, 0xFF, 200));
            c.DrawCircle(30, 30, 14, glow);
            using var ray = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 160), 3);
            c.DrawLine(4, 30, 56, 30, ray);
            c.DrawLine(30, 4, 30, 56, ray);
        });
        root.Child("LoadSlider", s =>
        {
            Ui.Rect(s, 788, 24, 0, -290);
            var bar = Ui.Image(s, fill);
            bar.Type = Image.ImageType.Filled;
            bar.Method = Image.FillMethod.Horizontal;
            bar.FillAmount = 0;
            for (var i = 0; i < 3; i++)
            {
                var x = -300 + i * 300;
                s.Child("Flare" + i, f =>
                {
                    Ui.Picture(f, flare, 60, 60, x, 0);
                    f.AddNamed(DorvoPacks.Type("Dorvo_Flare"));
                });
            }
            s.AddNamed(DorvoPacks.Type("Dorvo_FlareController"));
        });
        var dot = a.Picture("0/image/dot.png", 24, 24, c =>
        {
            using var disc = Fill(new SKColor(0xFF, 0xD5, 0x4F));
            c.DrawCircle(12, 12, 10, disc);
        });
        root.Child("DotController", d =>
        {
            Ui.Rect(d, 240, 30, 0, -340);
            for (var i = 0; i < 6; i++)
            {
                var x = -100 + i * 40;
                d.Child("Dot_" + i, p => Ui.Picture(p, dot, 24, 24, x, 0));
            }
            d.AddNamed(DorvoPacks.Type("Dorvo_DotController"));
        });
        root.AddNamed(DorvoPacks.Type("Dorvo_LoadGameLayout"));
    }
}
