using System.Numerics;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game.UserCenter;

/// <summary>
/// The lobby screen on a 1280 x 720 reference: the player's avatar, name and coins in hand and in the
/// bank along the top, the row where the game tiles go, and the bank, recharge and setting buttons along
/// the bottom, with the sound settings as a hidden panel. The controls carry no stored calls: the
/// scripts find them by name through the <see cref="Convenient"/> on "UserCenter" and wire them.
/// </summary>
public static class UserCenterTemplate
{
    /// <summary>The object the scripts bind to; its direct child "Panel" holds the screen.</summary>
    public const string RootName = "UserCenter";

    /// <summary>The row the game tiles are placed in.</summary>
    public const string GameListName = "GameList";

    /// <summary>The holder under "Canvas" of the tiles' download dialogs: "Game(Clone)/Panel".</summary>
    public const string GameHolderName = "Game(Clone)";

    /// <summary>The slot game's tile in the row, named by its switch key.</summary>
    public const string SelvatTileName = "selvat";

    /// <summary>The slot game's tile pictures among the built-in resources.</summary>
    public const string SelvatEnablePicture = "newHallIcon/Games/selvat_on";
    public const string SelvatDisablePicture = "newHallIcon/Games/selvat_off";

    /// <summary>The animal-wheel game's tile, named by its switch key, and its pictures among the built-in resources.</summary>
    public const string OrbakTileName = "orbak";
    public const string OrbakEnablePicture = "newHallIcon/Games/orbak_on";
    public const string OrbakDisablePicture = "newHallIcon/Games/orbak_off";

    private static readonly Vector2 TileSize = new(185, 240);

    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private static readonly Color Backdrop = new(0.09f, 0.14f, 0.22f);
    private static readonly Color Bar = new(0.05f, 0.08f, 0.14f, 0.92f);
    private static readonly Color Field = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Pale = new(0.85f, 0.9f, 1f);
    private static readonly Color Ink = new(0.2f, 0.14f, 0.08f);

    public static void Build(TemplateBuilder canvas)
    {
        PanelTemplates.ScreenCanvas(canvas, ReferenceSize, Backdrop);
        canvas.Child(RootName, root =>
        {
            root.Add<RectTransform>(PanelTemplates.FullScreen);
            root.Add<Convenient>(out var named);
            root.Child("Panel", panel =>
            {
                panel.Add<RectTransform>(PanelTemplates.FullScreen);
                panel.Child("Top", top => TopBar(top, named));
                panel.Child(GameListName, list =>
                {
                    Box(list, new Vector2(1200, 300), new Vector2(0, 70), new Color(1f, 1f, 1f, 0.05f), catchesTouches: false);
                    list.Add<HorizontalLayoutGroup>(row =>
                    {
                        row.Spacing = 24;
                        row.ChildAlignment = TextAnchor.MiddleCenter;
                        row.ChildForceExpandWidth = false;
                        row.ChildForceExpandHeight = false;
                    });
                    named.convenient.Add(list.Object);
                    list.Child(SelvatTileName, tile => Tile<GameItem_Selvat>(tile, 0, SelvatEnablePicture, SelvatDisablePicture));
                    list.Child(PokerTileName, PokerTile);
                    list.Child(OrbakTileName, tile => Tile<Game_Orbak.Client.GameItem_Orbak>(tile, Game_Orbak.Client.GameItem_Orbak.Orbak_PACK_ID,
                        OrbakEnablePicture, OrbakDisablePicture));
                    list.Child(Game.Baccara.BaccaraTile.Name, tile => named.convenient.Add(Game.Baccara.BaccaraTile.Build(tile)));
                });
                panel.Child("Bottom", bottom =>
                {
                    Box(bottom, new Vector2(1280, 110), new Vector2(0, -305), Bar);
                    bottom.Child("BtnBank", b => named.convenient.Add(PlainButton(b, "保险箱", new Vector2(220, 76), new Vector2(-280, 0))));
                    bottom.Child("BtnRecharge", b => named.convenient.Add(PlainButton(b, "充值", new Vector2(220, 76), new Vector2(0, 0))));
                    bottom.Child("BtnSetting", b => named.convenient.Add(PlainButton(b, "设置", new Vector2(220, 76), new Vector2(280, 0))));
                });
                panel.Child("SettingPanel", setting => SettingPanel(setting, named));
            });
        });
        canvas.Child(GameHolderName, holder =>
        {
            holder.Add<RectTransform>(PanelTemplates.FullScreen);
            holder.Child("Panel", dialogs => dialogs.Add<RectTransform>(PanelTemplates.FullScreen));
        });
    }

    /// <summary>
    /// A game's tile: its picture and button, the badge of a game still to be downloaded, the progress
    /// bar (filled from the left) with its percentage, and the game's tile component wired to them.
    /// </summary>
    private static void Tile<T>(TemplateBuilder tile, int gameId, string enablePicture, string disablePicture) where T : GameItemBase, new()
    {
        var enable = Resources.Load<Sprite>(enablePicture);
        var disable = Resources.Load<Sprite>(disablePicture);
        tile.Add<RectTransform>(rt => rt.SizeDelta = TileSize);
        tile.Add<LayoutElement>(size =>
        {
            size.PreferredWidth = TileSize.X;
            size.PreferredHeight = TileSize.Y;
        });
        tile.Add<Image>(image => image.Sprite = disable);
        tile.Add<Button>(out var button);
        button.TargetGraphic = tile.Get<Image>();
        SceneObject? badge = null;
        tile.Child("DownLoad", b =>
        {
            // a down arrow: stem and head in the hall's gold on a dark disc-like square
            Box(b, new Vector2(44, 44), new Vector2(64, 92), new Color(0f, 0f, 0f, 0.6f), catchesTouches: false);
            b.Child("Stem", t => Box(t, new Vector2(8, 20), new Vector2(0, 5), Gold, catchesTouches: false));
            b.Child("Head", t => Box(t, new Vector2(24, 7), new Vector2(0, -9), Gold, catchesTouches: false));
            b.Active(false);
            badge = b.Object;
        });
        Image? bar = null;
        tile.Child("Progress", p =>
        {
            p.Add<RectTransform>(rt => Stretch(rt, Vector2.Zero));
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
        tile.Add<T>(item =>
        {
            item.GameID = gameId;
            item.ImageEnable = enable;
            item.ImageDisenable = disable;
            item.ImageDowmLoad = badge;
            item.prgImg = bar;
            item.prgTxt = percent;
        });
    }

    /// <summary>The video poker machine's tile, named by its switch key.</summary>
    public const string PokerTileName = "poker";

    private static void PokerTile(TemplateBuilder tile)
    {
        var size = new Vector2(185, 240);
        var ready = Resources.Load<Sprite>("newHallIcon/Games/poker_on");
        var notReady = Resources.Load<Sprite>("newHallIcon/Games/poker_off");
        tile.Add<RectTransform>(rt => rt.SizeDelta = size);
        tile.Add<LayoutElement>(e =>
        {
            e.PreferredWidth = size.X;
            e.PreferredHeight = size.Y;
        });
        tile.Add<Image>(out var picture);
        picture.Sprite = notReady;
        tile.Add<Button>(button => button.TargetGraphic = picture);
        tile.Child("Name", t => PanelTemplates.Label(t, "视频扑克", 24, Color.white, new Vector2(200, 34), new Vector2(0, -136)));
        SceneObject? badge = null;
        tile.Child("Download", d =>
        {
            Box(d, new Vector2(40, 40), new Vector2(64, 92), new Color(0.9f, 0.35f, 0.1f), catchesTouches: false);
            d.Child("Arrow", a => PanelTemplates.Label(a, "↓", 30, Color.white, new Vector2(40, 40), Vector2.Zero));
            d.Active(false);
            badge = d.Object;
        });
        Image? bar = null;
        tile.Child("Progress", p =>
        {
            Box(p, new Vector2(130, 16), new Vector2(0, -90), Color.white, catchesTouches: false);
            bar = p.Get<Image>();
            bar.Type = Image.ImageType.Filled;
            bar.Method = Image.FillMethod.Horizontal;
            bar.FillAmount = 0;
            p.Active(false);
        });
        Text? percent = null;
        tile.Child("Percent", t =>
        {
            percent = PanelTemplates.Label(t, "0%", 24, Gold, new Vector2(130, 30), new Vector2(0, -64));
            t.Active(false);
        });
        tile.Add<Assets.Code.Poker.GameItem_Poker>(item =>
        {
            item.GameID = Assets.Code.Poker.GameItem_Poker.PokerGameID;
            item.ImageEnable = ready;
            item.ImageDisenable = notReady;
            item.ImageDowmLoad = badge;
            item.prgImg = bar;
            item.prgTxt = percent;
        });
    }

    private static void TopBar(TemplateBuilder top, Convenient named)
    {
        Box(top, new Vector2(1280, 110), new Vector2(0, 305), Bar);
        top.Child("HeadFrame", frame =>
        {
            Box(frame, new Vector2(92, 92), new Vector2(-570, 0), Gold, catchesTouches: false);
            frame.Child("Head", head =>
            {
                Box(head, new Vector2(84, 84), Vector2.Zero, Color.white, catchesTouches: false);
                named.convenient.Add(head.Get<Image>());
            });
        });
        top.Child("NickName", t =>
        {
            var name = PanelTemplates.Label(t, "", 30, Color.white, new Vector2(300, 44), new Vector2(-360, 0));
            name.Alignment = TextAnchor.MiddleLeft;
            named.convenient.Add(name);
        });
        top.Child("GoldBox", box => CoinBox(box, "金币", "Gold", new Vector2(40, 0), named));
        top.Child("BankBox", box => CoinBox(box, "保险箱", "BankCoin", new Vector2(400, 0), named));
    }

    private static void CoinBox(TemplateBuilder box, string label, string figure, Vector2 at, Convenient named)
    {
        Box(box, new Vector2(330, 64), at, Field, catchesTouches: false);
        box.Child(figure + "Label", t =>
        {
            var text = PanelTemplates.Label(t, label, 24, Pale, new Vector2(100, 44), new Vector2(-105, 0));
            text.Alignment = TextAnchor.MiddleLeft;
        });
        box.Child(figure, t =>
        {
            var text = PanelTemplates.FitFigure(PanelTemplates.Label(t, "0.00", 30, Gold, new Vector2(200, 44), new Vector2(55, 0)));
            text.Alignment = TextAnchor.MiddleRight;
            named.convenient.Add(text);
        });
    }

    private static void SettingPanel(TemplateBuilder setting, Convenient named)
    {
        setting.Add<RectTransform>(PanelTemplates.FullScreen);
        setting.Add<Image>(shade => shade.Color = PanelTemplates.Shade);
        named.convenient.Add(setting.Object);
        setting.Child("Box", box =>
        {
            // above the strip where the marquee runs (it draws over everything when a notice starts)
            Box(box, new Vector2(600, 340), new Vector2(0, 70), PanelTemplates.SkinColours[(int)UseUIConfig.UIName.Vasto2]);
            box.Child("Title", t => PanelTemplates.Label(t, "设置", 34, Ink, new Vector2(300, 50), new Vector2(0, 125)));
            box.Child("MusicLabel", t => PanelTemplates.Label(t, "音乐", 28, Ink, new Vector2(120, 44), new Vector2(-180, 45)));
            box.Child("MusicSlider", s => named.convenient.Add(VolumeSlider(s, new Vector2(60, 45))));
            box.Child("SoundLabel", t => PanelTemplates.Label(t, "音效", 28, Ink, new Vector2(120, 44), new Vector2(-180, -30)));
            box.Child("SoundToggle", t => named.convenient.Add(OnOffToggle(t, new Vector2(-30, -30))));
            box.Child("BtnCloseSetting", b => named.convenient.Add(PlainButton(b, "关闭", new Vector2(180, 64), new Vector2(0, -110))));
        });
        setting.Active(false);
    }

    private static Slider VolumeSlider(TemplateBuilder s, Vector2 at)
    {
        s.Add<RectTransform>(rt =>
        {
            rt.SizeDelta = new Vector2(300, 24);
            rt.AnchoredPosition = at;
        });
        s.Child("Background", bg => Stretched(bg, Vector2.Zero, Field));
        Image? fill = null, handle = null;
        s.Child("Fill Area", area =>
        {
            area.Add<RectTransform>(rt => Stretch(rt, new Vector2(-20, -8)));
            area.Child("Fill", f =>
            {
                Stretched(f, Vector2.Zero, PanelTemplates.ButtonFace);
                fill = f.Get<Image>();
            });
        });
        s.Child("Handle Slide Area", area =>
        {
            area.Add<RectTransform>(rt => Stretch(rt, new Vector2(-20, 0)));
            area.Child("Handle", h =>
            {
                Box(h, new Vector2(28, 12), Vector2.Zero, Color.white);
                handle = h.Get<Image>();
            });
        });
        s.Add<Slider>(out var slider);
        slider.FillRect = fill!.RectTransform;
        slider.HandleRect = handle!.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        return slider;
    }

    private static Toggle OnOffToggle(TemplateBuilder t, Vector2 at)
    {
        Box(t, new Vector2(64, 44), at, Field);
        Image? mark = null;
        t.Child("Checkmark", m =>
        {
            Box(m, new Vector2(48, 30), Vector2.Zero, PanelTemplates.ButtonFace, catchesTouches: false);
            mark = m.Get<Image>();
        });
        t.Add<Toggle>(out var toggle);
        toggle.TargetGraphic = t.Get<Image>();
        toggle.Graphic = mark;
        toggle.IsOn = true;
        return toggle;
    }

    private static void Stretch(RectTransform rt, Vector2 sizeDelta)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = sizeDelta;
    }

    private static void Stretched(TemplateBuilder b, Vector2 sizeDelta, Color colour)
    {
        b.Add<RectTransform>(rt => Stretch(rt, sizeDelta));
        b.Add<Image>(image =>
        {
            image.Color = colour;
            image.RaycastTarget = false;
        });
    }

    private static void Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour, bool catchesTouches = true)
    {
        b.Add<RectTransform>(rt =>
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
        });
        b.Add<Image>(image =>
        {
            image.Color = colour;
            image.RaycastTarget = catchesTouches;
        });
    }

    private static Button PlainButton(TemplateBuilder b, string label, Vector2 size, Vector2 at)
    {
        Box(b, size, at, PanelTemplates.ButtonFace);
        b.Add<Button>(out var button);
        button.TargetGraphic = b.Get<Image>();
        b.Child("Text", t => PanelTemplates.Label(t, label, 30, Color.white, size, Vector2.Zero));
        return button;
    }
}
