using Content.Fenla;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fish;

/// <summary>
/// The screens of a fish game's selection pack (part 0): the room list "0/prefabs/SelectRoomLayout" (four
/// room cards, each showing one fish, the player's head, nickname and gold, the exit), the game's loading
/// screen "0/prefabs/LoadGameLayout" and the mask panel "0/prefabs/MaskPanel" behind every screen.
/// </summary>
internal static class FishSelectScreens
{
    public static readonly string[] RoomNames = ["体验场", "初级场", "中级场", "高级场"];

    private static readonly Color Pale = FishTableShell.Pale;
    private static readonly Color GoldText = FishTableShell.GoldText;

    /// <summary>The selection pack (part 0) of <paramref name="game"/> with these screens.</summary>
    /// <param name="game">what the game's packs differ in</param>
    /// <param name="listType">the room list component's type</param>
    /// <param name="fish">the fish kind each room card shows</param>
    /// <param name="loadingBar">the game's loading screen</param>
    public static PackContents Build(FishPackGame game, string listType, int[] fish, Action<TemplateBuilder, PackAssets> loadingBar)
    {
        var a = new PackAssets(new PackContents(game.GameId, 0), game.MainPath);
        Add(a, listType, fish, b => loadingBar(b, a));
        return a.Pack;
    }

    /// <param name="listType">the room list component's type</param>
    /// <param name="fish">the fish kind each room card shows</param>
    /// <param name="loadingBar">the game's loading screen</param>
    public static void Add(PackAssets a, string listType, int[] fish, Action<TemplateBuilder> loadingBar)
    {
        a.Template("0/prefabs/SelectRoomLayout.tpl", Template.Build("SelectRoomLayout", b => RoomList(b, a, listType, fish)));
        a.Template("0/prefabs/LoadGameLayout.tpl", Template.Build("LoadGameLayout", loadingBar));
        a.Template("0/prefabs/MaskPanel.tpl", Template.Build("MaskPanel", b =>
        {
            Ui.Stretch(b);
            Ui.Image(b, a.Picture("0/image/mask.png", 192, 108, c => Gradient(c, new SKRect(0, 0, 192, 108), new SKColor(0x08, 0x3A, 0x5E), FenlaArt.Deep)));
        }));
    }

    /// <summary>
    /// The ground of a loading screen: over the whole screen, dimmed, taking the touches, with
    /// <paramref name="text"/> above the bar; gives the bar's track picture.
    /// </summary>
    public static Sprite LoadingGround(TemplateBuilder root, PackAssets a, string text)
    {
        Ui.Stretch(root);
        Ui.Image(root, null, new Color(0, 0, 0, 0.55f), catchesTouches: true);
        root.Child("Text", t => Ui.Label(t, text, 32, Pale, 500, 50, 0, -230));
        return FenlaArt.PanelPicture(a, "0/image/bar.png", 800, 36, new SKColor(0x02, 0x21, 0x3D), new SKColor(0x4F, 0xC3, 0xF7));
    }

    private static void RoomList(TemplateBuilder root, PackAssets a, string listType, int[] fish)
    {
        Ui.Stretch(root);
        root.Child("Title", t => Ui.Label(t, "选择房间", 52, GoldText, 600, 80, 0, 300));
        var box = FenlaArt.PanelPicture(a, "0/image/user.png", 380, 100, new SKColor(0x02, 0x21, 0x3D, 220), new SKColor(0x4F, 0xC3, 0xF7));
        root.Child("User", u => Ui.Picture(u, box, 380, 100, -470, 320));
        Image? head = null;
        Text? nick = null;
        Text? gold = null;
        root.Child("Head", h => head = Ui.Picture(h, null, 76, 76, -610, 320));
        root.Child("Nick", t => nick = Ui.Label(t, "", 26, Pale, 250, 36, -420, 338, TextAnchor.MiddleLeft));
        root.Child("Gold", t => gold = Ui.Label(t, "0.00", 26, GoldText, 250, 36, -420, 300, TextAnchor.MiddleLeft));
        var exit = FenlaArt.Glyph(a, "exit", 80, new SKColor(0xC6, 0x28, 0x28), '<');
        root.Child("Button", b => Ui.Button(b, exit, 80, 80, 620, 320));
        SKColor[] colours = [new(0x00, 0x89, 0x7B), new(0x15, 0x65, 0xC0), new(0x6A, 0x1B, 0x9A), new(0xC6, 0x28, 0x28)];
        root.Child("SelectRoom", rooms =>
        {
            Ui.Rect(rooms, 1240, 380, 0, -10);
            for (var level = 0; level < 4; level++)
            {
                var l = level;
                var face = a.Picture($"0/image/room_{l}.png", 270, 340, c =>
                {
                    Panel(c, new SKRect(0, 0, 270, 340), colours[l], FenlaArt.Gold, 28, 8);
                    var kind = FenlaFish.Kinds[fish[l]];
                    var scale = 200f / Math.Max(kind.Width, kind.Height * 1.6f);
                    c.Save();
                    c.Translate(135 - kind.Width * scale / 2, 175 - kind.Height * scale / 2);
                    c.Scale(scale);
                    FenlaFish.Draw(c, kind, 0, 1);
                    c.Restore();
                });
                rooms.Child("Level" + l, b =>
                {
                    Ui.Button(b, face, 270, 340, -465 + l * 310, 10);
                    b.Child("Name", t => Ui.Label(t, RoomNames[l], 40, Color.white, 250, 56, 0, 120));
                });
            }
        });
        root.AddNamed(listType, new Dictionary<string, object?>
        {
            ["UserHead"] = head,
            ["UserNick"] = nick,
            ["UserGold"] = gold,
        });
    }

}
