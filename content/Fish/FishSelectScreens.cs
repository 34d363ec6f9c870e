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
    /// <param name="look">the room list's layout; <see cref="RoomListLayout.Table"/> unless given</param>
    public static PackContents Build(FishPackGame game, string listType, int[] fish, Action<TemplateBuilder, PackAssets> loadingBar,
        RoomListLayout? look = null)
    {
        var a = new PackAssets(new PackContents(game.GameId, 0), game.MainPath);
        Add(a, listType, fish, b => loadingBar(b, a), look);
        return a.Pack;
    }

    /// <param name="listType">the room list component's type</param>
    /// <param name="fish">the fish kind each room card shows</param>
    /// <param name="loadingBar">the game's loading screen</param>
    /// <param name="look">the room list's layout; <see cref="RoomListLayout.Table"/> unless given</param>
    public static void Add(PackAssets a, string listType, int[] fish, Action<TemplateBuilder> loadingBar, RoomListLayout? look = null)
    {
        a.Template("0/prefabs/SelectRoomLayout.tpl", Template.Build("SelectRoomLayout", b => RoomList(b, a, listType, fish, look ?? RoomListLayout.Table)));
        a.Template("0/prefabs/LoadGameLayout.tpl", Template.Build("LoadGameLayout", loadingBar));
        MaskPanel(a, new SKColor(0x08, 0x3A, 0x5E), FishArt.Deep);
    }

    /// <summary>The mask panel "0/prefabs/MaskPanel": a gradient from <paramref name="top"/> to <paramref name="bottom"/> over the screen.</summary>
    public static void MaskPanel(PackAssets a, SKColor top, SKColor bottom) =>
        a.Template("0/prefabs/MaskPanel.tpl", Template.Build("MaskPanel", b =>
        {
            Ui.Stretch(b);
            Ui.Image(b, a.Picture("0/image/mask.png", 192, 108, c => Gradient(c, new SKRect(0, 0, 192, 108), top, bottom)));
        }));

    /// <summary>
    /// The ground of a loading screen: over the whole screen, dimmed, taking the touches, with
    /// <paramref name="text"/> above the bar; gives the bar's track picture.
    /// </summary>
    public static Sprite LoadingGround(TemplateBuilder root, PackAssets a, string text)
    {
        Ui.Stretch(root);
        Ui.Image(root, null, new Color(0, 0, 0, 0.55f), catchesTouches: true);
        root.Child("Text", t => Ui.Label(t, text, 32, Pale, 500, 50, 0, -230));
        return FishArt.PanelPicture(a, "0/image/bar.png", 800, 36, new SKColor(0x02, 0x21, 0x3D), new SKColor(0x4F, 0xC3, 0xF7));
    }

    /// <summary>
    /// The room list laid out by <paramref name="look"/>: the title, the player's box, head, nickname and gold,
    /// the exit, then whatever <see cref="RoomListLayout.Buttons"/> adds, then the four room cards.
    /// </summary>
    /// <param name="listType">the room list component's type</param>
    /// <param name="fish">the fish kind each room card shows</param>
    public static void RoomList(TemplateBuilder root, PackAssets a, string listType, int[] fish, RoomListLayout look)
    {
        Ui.Stretch(root);
        root.Child("Title", t => Ui.Label(t, "选择房间", look.TitleFont, GoldText, look.Title.W, look.Title.H, look.Title.X, look.Title.Y));
        var user = look.User;
        var box = FishArt.PanelPicture(a, "0/image/user.png", user.W, user.H, new SKColor(0x02, 0x21, 0x3D, 220), look.Border);
        root.Child("User", u => Ui.Picture(u, box, user.W, user.H, user.X, user.Y));
        Image? head = null;
        Text? nick = null;
        Text? gold = null;
        root.Child("Head", h => head = Ui.Picture(h, null, look.Head.W, look.Head.H, look.Head.X, look.Head.Y));
        root.Child("Nick", t => nick = Ui.Label(t, "", look.UserFont, Pale, look.Nick.W, look.Nick.H, look.Nick.X, look.Nick.Y, TextAnchor.MiddleLeft));
        root.Child("Gold", t => gold = Ui.Label(t, "0.00", look.UserFont, GoldText, look.Gold.W, look.Gold.H, look.Gold.X, look.Gold.Y, TextAnchor.MiddleLeft));
        var exit = FishArt.Glyph(a, "exit", look.Exit.W, new SKColor(0xC6, 0x28, 0x28), '<');
        root.Child("Button", b => Ui.Button(b, exit, look.Exit.W, look.Exit.H, look.Exit.X, look.Exit.Y));
        look.Buttons?.Invoke(root, a);
        var card = look.Card;
        root.Child("SelectRoom", rooms =>
        {
            Ui.Rect(rooms, look.Rooms.W, look.Rooms.H, look.Rooms.X, look.Rooms.Y);
            for (var level = 0; level < 4; level++)
            {
                var l = level;
                var face = a.Picture($"0/image/room_{l}.png", card.W, card.H, c =>
                {
                    Panel(c, new SKRect(0, 0, card.W, card.H), look.Colours[l], FishArt.Gold, look.Corner, look.Edge);
                    var kind = FishFigures.Kinds[fish[l]];
                    var scale = look.FishSize / Math.Max(kind.Width, kind.Height * 1.6f);
                    c.Save();
                    c.Translate(card.W / 2 - kind.Width * scale / 2, look.FishY - kind.Height * scale / 2);
                    c.Scale(scale);
                    FishFigures.Draw(c, kind, 0, 1);
                    c.Restore();
                });
                rooms.Child("Level" + l, b =>
                {
                    Ui.Button(b, face, card.W, card.H, card.X + l * look.Step, card.Y);
                    b.Child("Name", t => Ui.Label(t, look.Names[l], look.NameFont, Color.white, look.Name.W, look.Name.H, look.Name.X, look.Name.Y));
                    look.CardExtras?.Invoke(b, l);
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

/// <summary>A rectangle of a screen: its size and where its centre stands.</summary>
public readonly record struct ScreenBox(int W, int H, int X = 0, int Y = 0);

/// <summary>
/// How a room list is laid out and coloured; <see cref="Table"/> is the one for the 1366 by 768 field, whose
/// cards (with a label a tenth of their height below them, as Fenla's list adds) stand in the middle band,
/// between the strips the notice marquee runs in: below the middle, and above it where the table is seen turned.
/// <see cref="Card"/> is the first room card (the others follow <see cref="Step"/> apart), <see cref="FishY"/>
/// the height in the card picture where its fish stands, <see cref="Buttons"/> adds buttons after the exit and
/// <see cref="CardExtras"/> adds to each room card after its name.
/// </summary>
public sealed record RoomListLayout(
    int TitleFont, ScreenBox Title, ScreenBox User, SKColor Border, ScreenBox Head, int UserFont, ScreenBox Nick, ScreenBox Gold,
    ScreenBox Exit, ScreenBox Rooms, ScreenBox Card, int Step, float Corner, float Edge, float FishSize, float FishY,
    int NameFont, ScreenBox Name, string[] Names, SKColor[] Colours)
{
    public Action<TemplateBuilder, PackAssets>? Buttons { get; init; }

    public Action<TemplateBuilder, int>? CardExtras { get; init; }

    public static readonly RoomListLayout Table = new(
        52, new(600, 80, 0, 300), new(380, 100, -470, 320), new SKColor(0x4F, 0xC3, 0xF7), new(76, 76, -610, 320),
        26, new(250, 36, -420, 338), new(250, 36, -420, 300), new(80, 80, 620, 320), new(1260, 228, 0, 11),
        new(290, 228, -474, 0), 316, 28, 8, 160f, 122, 40, new(270, 56, 0, 84), FishSelectScreens.RoomNames,
        [new(0x00, 0x89, 0x7B), new(0x15, 0x65, 0xC0), new(0x6A, 0x1B, 0x9A), new(0xC6, 0x28, 0x28)]);
}
