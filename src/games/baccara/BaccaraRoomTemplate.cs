using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game.Baccara;

/// <summary>
/// The baccarat room's screen on a 1280 x 720 reference: along the top the back button, the round, its phase
/// with the seconds left and the coins in hand; the three bet areas banker (庄, "Btn_Dragon"), tie (和, "Btn_He")
/// and player (闲, "Btn_Tiger") with the stake of each; the line of the last result; and the chips
/// "Btn_Coin_N" along the bottom, each with a mark under it when chosen. The band between the result and the
/// chips stays free: the hall's toast shows there. The controls carry no stored calls:
/// the room's script finds them by name through the <see cref="Convenient"/> on "BaccaraRoom" and wires them.
/// </summary>
public static class BaccaraRoomTemplate
{
    public const string CanvasName = "Canvas";

    /// <summary>The object the script binds to.</summary>
    public const string RootName = "BaccaraRoom";

    /// <summary>The chip values, in coins, left to right (0.01 to 10.00 in money); each chip reads in money.</summary>
    public static readonly int[] ChipValues = [100, 500, 1000, 5000, 10000, 50000, 100000];

    /// <summary>The bet areas: button name, stake text name, sign, what it pays, face colour.</summary>
    private static readonly (string Button, string Stake, string Sign, string Pays, Color Face)[] Areas =
    [
        ("Btn_Dragon", "DragonStake", "庄", "1 赔 0.95", new Color(0.72f, 0.16f, 0.14f)),
        ("Btn_He", "HeStake", "和", "1 赔 8", new Color(0.16f, 0.5f, 0.22f)),
        ("Btn_Tiger", "TigerStake", "闲", "1 赔 1", new Color(0.14f, 0.3f, 0.7f)),
    ];

    private static readonly Color[] ChipFaces =
    [
        new(0.35f, 0.4f, 0.5f), new(0.85f, 0.3f, 0.3f), new(0.25f, 0.55f, 0.85f), new(0.3f, 0.7f, 0.35f),
        new(0.2f, 0.2f, 0.22f), new(0.6f, 0.3f, 0.75f), new(0.72f, 0.42f, 0.05f),
    ];

    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private static readonly Color Felt = new(0.05f, 0.3f, 0.18f);
    private static readonly Color Bar = new(0.03f, 0.1f, 0.07f, 0.92f);
    private static readonly Color Field = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Pale = new(0.88f, 0.95f, 0.9f);
    private static readonly Color Back = new(0.86f, 0.55f, 0.16f);

    public static string ChipName(int value) => "Btn_Coin_" + value.ToString(CultureInfo.InvariantCulture);

    public static void Build(TemplateBuilder canvas)
    {
        PanelTemplates.ScreenCanvas(canvas, ReferenceSize, Felt);
        canvas.Child(RootName, root =>
        {
            root.Add<RectTransform>(PanelTemplates.FullScreen);
            root.Add<Convenient>(out var named);
            root.Child("Top", top => TopBar(top, named));
            root.Child("Board", board =>
            {
                board.Add<RectTransform>(rt =>
                {
                    rt.SizeDelta = new Vector2(1200, 240);
                    rt.AnchoredPosition = new Vector2(0, 95);
                });
                for (var i = 0; i < Areas.Length; i++)
                {
                    var area = Areas[i];
                    var x = (i - 1) * 390f;
                    board.Child(area.Button, b => BetArea(b, area, x, named));
                }
            });
            root.Child("ResultText", t => named.convenient.Add(PanelTemplates.Label(t, "正在进入房间", 30, Pale, new Vector2(900, 44), new Vector2(0, -55))));
            root.Child("Chips", chips =>
            {
                chips.Add<RectTransform>(rt =>
                {
                    rt.SizeDelta = new Vector2(1000, 110);
                    rt.AnchoredPosition = new Vector2(0, -300);
                });
                for (var i = 0; i < ChipValues.Length; i++)
                {
                    var value = ChipValues[i];
                    var face = ChipFaces[i];
                    var x = (i - (ChipValues.Length - 1) / 2f) * 135f;
                    chips.Child(ChipName(value), c => Chip(c, value, face, x, named));
                }
            });
        });
    }

    private static void TopBar(TemplateBuilder top, Convenient named)
    {
        PanelTemplates.Box(top, new Vector2(1280, 110), new Vector2(0, 305), Bar, catchesTouches: false);
        top.Child("BtnBack", b =>
        {
            PanelTemplates.Box(b, new Vector2(150, 64), new Vector2(-545, 0), Back);
            b.Add<Button>(out var button);
            button.TargetGraphic = b.Get<Image>();
            b.Child("Text", t => PanelTemplates.Label(t, "返回", 30, Color.white, new Vector2(150, 64), Vector2.Zero));
            named.convenient.Add(button);
        });
        top.Child("Title", t => PanelTemplates.Label(t, "百家乐", 36, Gold, new Vector2(160, 50), new Vector2(-370, 0)));
        top.Child("RoundText", t => named.convenient.Add(PanelTemplates.Label(t, "", 28, Pale, new Vector2(200, 44), new Vector2(-175, 0))));
        top.Child("StateText", t => named.convenient.Add(PanelTemplates.Label(t, "", 28, Pale, new Vector2(240, 44), new Vector2(60, 0))));
        top.Child("CoinBox", box =>
        {
            PanelTemplates.Box(box, new Vector2(360, 64), new Vector2(415, 0), Field, catchesTouches: false);
            box.Child("CoinLabel", t => PanelTemplates.Label(t, "金币", 26, Pale, new Vector2(90, 44), new Vector2(-125, 0)));
            box.Child("CoinText", t =>
            {
                var text = PanelTemplates.Label(t, Context.GetCoinToMoneyString(0), 30, Gold, new Vector2(240, 44), new Vector2(45, 0));
                text.Alignment = TextAnchor.MiddleRight;
                named.convenient.Add(text);
            });
        });
    }

    private static void BetArea(TemplateBuilder b, (string Button, string Stake, string Sign, string Pays, Color Face) area, float x, Convenient named)
    {
        PanelTemplates.Box(b, new Vector2(360, 240), new Vector2(x, 0), area.Face);
        b.Add<Button>(out var button);
        button.TargetGraphic = b.Get<Image>();
        button.Interactable = false;
        named.convenient.Add(button);
        b.Child("Sign", t => PanelTemplates.Label(t, area.Sign, 80, Color.white, new Vector2(200, 110), new Vector2(0, 40)));
        b.Child("Pays", t => PanelTemplates.Label(t, area.Pays, 26, Pale, new Vector2(300, 36), new Vector2(0, -40)));
        b.Child("StakeBox", t =>
        {
            PanelTemplates.Box(t, new Vector2(300, 50), new Vector2(0, -85), Field, catchesTouches: false);
            t.Child(area.Stake, s => named.convenient.Add(PanelTemplates.Label(s, "下注 " + Context.GetCoinToMoneyString(0), 28, Gold, new Vector2(300, 50), Vector2.Zero)));
        });
    }

    private static void Chip(TemplateBuilder c, int value, Color face, float x, Convenient named)
    {
        PanelTemplates.Box(c, new Vector2(90, 90), new Vector2(x, 5), face);
        c.Add<Button>(out var button);
        button.TargetGraphic = c.Get<Image>();
        button.Interactable = false;
        named.convenient.Add(button);
        c.Child("Value", t => PanelTemplates.Label(t, Context.GetCoinToMoneyString(value), 26, Color.white, new Vector2(90, 50), Vector2.Zero));
        c.Child("Selected", m =>
        {
            PanelTemplates.Box(m, new Vector2(80, 8), new Vector2(0, -54), Gold, catchesTouches: false);
            m.Active(false);
        });
    }
}
