using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The lobby card of a downloadable game, built into the game row: its picture and button, the badge of
/// a game still to be downloaded, the progress bar with its percentage, and the game's tile component
/// wired to them. Games build their cards with it when they register.
/// </summary>
public static class GameCard
{
    /// <summary>The card's size in the row.</summary>
    public static readonly Vector2 Size = new(185, 240);

    /// <summary>The hall's gold, for the card's marks.</summary>
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);

    /// <summary>
    /// A card with the pictures <paramref name="enablePicture"/> and <paramref name="disablePicture"/>
    /// (built-in resources) and the game's name <paramref name="title"/> under them.
    /// </summary>
    public static void Build<T>(TemplateBuilder tile, int gameId, string enablePicture, string disablePicture, string title) where T : GameItemBase, new()
    {
        var enable = Resources.Load<Sprite>(enablePicture);
        var disable = Resources.Load<Sprite>(disablePicture);
        Frame(tile, disable);
        Name(tile, title);
        SceneObject? badge = null;
        tile.Child("DownLoad", b => badge = Badge(b));
        Image? bar = null;
        tile.Child("Progress", p =>
        {
            p.Add<RectTransform>(PanelTemplates.FullScreen);
            p.Add<Image>(image =>
            {
                image.Sprite = enable;
                image.Type = Image.ImageType.Filled;
                image.Method = Image.FillMethod.Horizontal;
                image.FillAmount = 0;
                image.RaycastTarget = false;
            });
            p.Active(false);
            bar = p.Get<Image>();
        });
        Text? percent = null;
        tile.Child("Percent", t =>
        {
            percent = PanelTemplates.Label(t, "0%", 30, Color.white, new Vector2(200, 44), new Vector2(0, -20));
            t.Active(false);
        });
        Wire<T>(tile, gameId, enable, disable, badge, bar, percent);
    }

    /// <summary>
    /// The badge of a game still to be downloaded, the same on every card: a down arrow, stem and head in the
    /// hall's gold, on a dark square at the card's top right. Built hidden; the tile shows it.
    /// </summary>
    public static SceneObject Badge(TemplateBuilder b)
    {
        Box(b, new Vector2(44, 44), new Vector2(64, 92), new Color(0f, 0f, 0f, 0.6f), catchesTouches: false);
        b.Child("Stem", t => Box(t, new Vector2(8, 20), new Vector2(0, 5), Gold, catchesTouches: false));
        b.Child("Head", t => Box(t, new Vector2(24, 7), new Vector2(0, -9), Gold, catchesTouches: false));
        b.Active(false);
        return b.Object;
    }

    /// <summary>The card's own box in the row: its size, its layout size, its picture and its button.</summary>
    public static Image Frame(TemplateBuilder tile, Sprite? picture)
    {
        tile.Add<RectTransform>(rt => rt.SizeDelta = Size);
        tile.Add<LayoutElement>(size =>
        {
            size.PreferredWidth = Size.X;
            size.PreferredHeight = Size.Y;
        });
        tile.Add<Image>(out var image);
        image.Sprite = picture;
        tile.Add<Button>(button => button.TargetGraphic = image);
        return image;
    }

    /// <summary>The game's name under the card's picture (every card carries one).</summary>
    public static void Name(TemplateBuilder tile, string title) =>
        tile.Child("Name", t => PanelTemplates.Label(t, title, 24, Color.white, new Vector2(200, 34), new Vector2(0, -132)));

    /// <summary>The game's tile component on the card, wired to its pictures, badge and progress.</summary>
    public static void Wire<T>(TemplateBuilder tile, int gameId, Sprite? enable, Sprite? disable, SceneObject? badge, Image? bar, Text? percent)
        where T : GameItemBase, new() =>
        tile.Add<T>(item =>
        {
            item.GameID = gameId;
            item.ImageEnable = enable;
            item.ImageDisenable = disable;
            item.ImageDowmLoad = badge;
            item.prgImg = bar;
            item.prgTxt = percent;
        });

    /// <summary>A plain box at <paramref name="at"/> in its parent.</summary>
    public static void Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour, bool catchesTouches = true) =>
        PanelTemplates.Box(b, size, at, colour, catchesTouches);
}
