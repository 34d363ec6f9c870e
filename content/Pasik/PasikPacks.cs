using System.Numerics;
using Content.Fenla;
using Content.Fish;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Pasik;

/// <summary>
/// The three pack parts of the fish game Pasik (game 2): 0 the room selection, the loading screen and the
/// mask panel, 1 the table, 2 the scene. Component types are named as templates store them, since the
/// builder does not reference the game. The fish, bullet, net and cannon pictures are drawn by the fish
/// painters of the fish-game content.
/// </summary>
public static class PasikPacks
{
    public const int GameId = 2;

    public const string MainPath = "Assets/UIAssets/Game_Pasik/";

    /// <summary>The field the table is laid out on.</summary>
    public static readonly Vector2 Field = new(1920, 1080);

    /// <summary>The muzzle point of each seat on the field.</summary>
    public static readonly Vector2[] GunPoints = [new(500, 90), new(500, 990), new(1440, 990), new(1440, 90)];

    /// <summary>Where each seat's captures go.</summary>
    public static readonly Vector2[] BubbleSpots = [new(305, 62), new(694, 1018), new(1635, 1018), new(1275, 62)];

    public static readonly string[] RoomNames = ["新手场", "初级场", "中级场", "高级场"];

    internal static readonly Color Pale = Ui.Rgb(0xE1F5FE);
    internal static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    public static string Type(string name) => $"Assets.Scritp.Game_Pasik.{name}, Games.Pasik";

    public static IReadOnlyList<PackContents> Build() => [Select(), PasikGamePack.Build(), Scene()];

    /// <summary>Part 0: the room list, the loading screen with its dots and flares, the mask panel.</summary>
    public static PackContents Select()
    {
        var a = new PackAssets(new PackContents(GameId, 0), MainPath);
        a.Template("0/prefabs/SelectRoomLayout.tpl", Template.Build("SelectRoomLayout", b =>
            FishSelectScreens.RoomList(b, a, Type("Pasik_SelectRoomLayout"), [3, 10, 17, 20], RoomList)));
        a.Template("0/prefabs/LoadGameLayout.tpl", Template.Build("LoadGameLayout", b => LoadingScreen(b, a)));
        FishSelectScreens.MaskPanel(a, new SKColor(0x0A, 0x2A, 0x4A), new SKColor(0x02, 0x10, 0x22));
        return a.Pack;
    }

    private static readonly string[] Bets = ["0.10-0.50", "0.60-1.00", "1.00-5.00", "6.00-10.00"];

    /// <summary>
    /// The room list on the 1920 by 1080 field, with a help button and each room's bets; the cards stand above
    /// the strip the notice marquee runs in, below the middle.
    /// </summary>
    private static readonly RoomListLayout RoomList = new(
        64, new(700, 96, 0, 420), new(520, 130, -640, 440), new SKColor(0x80, 0xDE, 0xEA), new(100, 100, -830, 440),
        34, new(340, 48, -580, 465), new(340, 48, -580, 415), new(100, 100, 870, 440), new(1760, 400, 0, 110),
        new(380, 400, -660, 0), 440, 36, 10, 260f, 200, 52, new(340, 72, 0, 146), RoomNames,
        [new(0x00, 0x83, 0x8F), new(0x28, 0x35, 0x93), new(0x6A, 0x1B, 0x9A), new(0xAD, 0x14, 0x57)])
    {
        Buttons = (root, a) => root.Child("HelpIcon", b =>
        {
            Ui.Button(b, FishArt.Button(a, "help", 100, 100, new SKColor(0x15, 0x65, 0xC0), Shape.Circle), 100, 100, 740, 440);
            b.Child("Name", t => Ui.Label(t, "帮助", 26, Ui.Rgb(0x0D47A1), 96, 40));
        }),
        CardExtras = (b, l) => b.Child("Bet", t => Ui.Label(t, "炮值 " + Bets[l], 30, GoldText, 340, 46, 0, -148)),
    };

    private static void LoadingScreen(TemplateBuilder root, PackAssets a)
    {
        Ui.Stretch(root);
        Ui.Image(root, null, new Color(0, 0, 0, 0.75f), catchesTouches: true);
        // below the room cards, which show dimmed through the shade
        root.Child("Text", t => Ui.Label(t, "正在加载…", 44, Pale, 700, 66, 0, -340));
        var track = FishArt.PanelPicture(a, "0/image/bar.png", 1100, 48, new SKColor(0x02, 0x21, 0x3D), new SKColor(0x80, 0xDE, 0xEA));
        var fill = a.Picture("0/image/fill.png", 1088, 36, c => Gradient(c, new SKRect(0, 0, 1088, 36), new SKColor(0xFF, 0xE0, 0x82), new SKColor(0xFF, 0x8F, 0x00)));
        var flare = a.Picture("0/image/flare.png", 48, 48, c =>
        {
            using var glow = Fill(new SKColor(0xFF, 0xFF, 0xFF, 200));
            c.DrawCircle(24, 24, 14, glow);
        });
        var dot = a.Picture("0/image/dot.png", 28, 28, c =>
        {
            using var white = Fill(SKColors.White);
            c.DrawCircle(14, 14, 12, white);
        });
        Image? slider = null;
        root.Child("Track", t => Ui.Picture(t, track, 1100, 48, 0, -405));
        root.Child("LoadSlider", s =>
        {
            slider = Ui.Picture(s, fill, 1088, 36, 0, -405);
            slider.Type = Image.ImageType.Filled;
            slider.Method = Image.FillMethod.Horizontal;
            slider.FillAmount = 0;
            for (var i = 0; i < 3; i++)
            {
                var x = -400 + i * 400;
                s.Child("Flare" + i, f =>
                {
                    Ui.Picture(f, flare, 48, 48, x, 0);
                    f.AddNamed(Type("Pasik_Flare"));
                });
            }
            s.AddNamed(Type("Pasik_FlareController"));
        });
        root.Child("DotController", d =>
        {
            Ui.Rect(d, 300, 40, 0, -465);
            for (var i = 0; i < 6; i++)
            {
                var x = -125 + i * 50;
                d.Child("Dot_" + i, o => Ui.Picture(o, dot, 28, 28, x, 0));
            }
            d.AddNamed(Type("Pasik_DotController"));
        });
        root.AddNamed(Type("Pasik_LoadGameLayout"), new Dictionary<string, object?> { ["loadSlider"] = slider });
    }

    /// <summary>Part 2: the scene template whose "Canvas" (laid out for the 1920 by 1080 field) carries the scene controller.</summary>
    public static PackContents Scene() => FishScenePack.Build(GameId, MainPath, Type("Pasik_Game_Main"), Field);

    /// <summary>A rectangle anchored at the field's bottom-left corner, its pivot at its centre: positions are field units.</summary>
    public static RectTransform FieldRect(TemplateBuilder b, float width, float height, float x = 0, float y = 0) =>
        FenlaPacks.FieldRect(b, width, height, x, y);
}
