using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using HallCtx = Game.Default.Context;

namespace Tests.Games.Fenla;

/// <summary>The Fenla select and game packs and screen templates as small stand-ins built here.</summary>
internal static class FenlaScreens
{
    public const string Root = "assets/uiassets/game_fenla/";

    /// <summary>The file names of the game pack's templates under "1/prefabs" (sorted: arrow, bullet, circle, ...).</summary>
    public static readonly string[] TableTemplateNames =
        { "FishController", "Bullet", "Net", "Score", "Flower", "Arrow", "Circle", "Sycee", "FishCoin" };

    public static Template Room() => Template.Build("SelectRoomLayout", root =>
    {
        root.Add<RectTransform>();
        root.Child("Head", b => b.Add<RectTransform>().Add<Image>());
        root.Child("Nick", b => b.Add<RectTransform>().Add<Text>());
        root.Child("Gold", b => b.Add<RectTransform>().Add<Text>());
        root.Child("Button", b => b.Add<RectTransform>().Add<Image>().Add<Button>());
        root.Child("SelectRoom", rooms =>
        {
            rooms.Add<RectTransform>();
            for (var i = 0; i < 4; i++) rooms.Child("Level" + i, b => b.Add<RectTransform>().Add<Image>().Add<Button>());
        });
        root.Add<Fenla_SelectRoomLayout>(layout =>
        {
            layout.UserHead = root.Object.Find("Head")!.GetComponent<Image>();
            layout.UserNick = root.Object.Find("Nick")!.GetComponent<Text>();
            layout.UserGold = root.Object.Find("Gold")!.GetComponent<Text>();
        });
    });

    public static Template Bar() => Template.Build("LoadGameLayout", root =>
    {
        root.Add<RectTransform>();
        root.Child("Slider", b => b.Add<RectTransform>().Add<Slider>());
        root.Add<Fenla_LoadGameLayout>(bar => bar.slider = root.Object.Find("Slider")!.GetComponent<Slider>());
    });

    private static Template Plain(string name) => Template.Build(name, root => root.Add<RectTransform>());

    /// <summary>The select pack: the mask panel (the screens are filed in the registry by the test).</summary>
    public static Pack SelectPack() => Pack.LoadFromMemory(SelectPackBytes(), "select");

    public static byte[] SelectPackBytes() => new PackWriter().AddTemplate(Root + "0/maskpanel.tpl", Plain("MaskPanel")).ToArray();

    /// <summary>Puts the select pack into the pack cache as a finished download.</summary>
    public static void CacheSelectPack() => File.WriteAllBytes(HallCtx.GetGameSavePath(10, 0), SelectPackBytes());

    /// <summary>The game pack: the table's templates, the table and button bar screens and <paramref name="others"/> further assets (11 + others in all).</summary>
    public static byte[] GamePackBytes(int others = 0)
    {
        var writer = new PackWriter();
        foreach (var name in TableTemplateNames) writer.AddTemplate(Root + "1/prefabs/" + name.ToLowerInvariant() + ".tpl", Plain(name));
        writer.AddTemplate(Root + "1/ui/button.tpl", Plain("Button"));
        writer.AddTemplate(Root + "1/ui/gamelayout.tpl", Plain("GameLayout"));
        for (var i = 0; i < others; i++) writer.AddText(Root + "1/data/" + i + ".txt", "x");
        return writer.ToArray();
    }

    /// <summary>Puts the game pack into the pack cache as a finished download.</summary>
    public static void CacheGamePack(int others = 0) =>
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 1), GamePackBytes(others));

    /// <summary>Slot 0 loaded and the screens filed, as the lobby tile leaves them.</summary>
    public static void PrepareSelect()
    {
        MyResources.BUNDLE[0] = SelectPack();
        MyResources.Add("SelectRoomLayout", Room());
        MyResources.Add("LoadGameLayout", Bar());
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
