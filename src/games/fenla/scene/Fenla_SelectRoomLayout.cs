/*
 * Supplies the Fenla pieces of the room list: its controller, connection, context and pack store,
 * the card labels, and the loading sequence for a table. CardsMade creates the labels and keeps
 * them by room number; EachStep then rewrites them from Fenla_LevelInfo, so values taken from a
 * later enter reply show without rebuilding the cards. LoadTable runs as a coroutine whose steps
 * depend on their order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The room list of the Fenla scene (see <see cref="FishRoomList"/>): its cards show each room's coin
/// rate and bet range from the room tables, written again each fixed step.
/// </summary>
public class Fenla_SelectRoomLayout : FishRoomList
{
    public const string FreeText = "免费";

    public Fenla_Game_Main? gameMainFenla;

    /// <summary>
    /// Both arrays are indexed by room. An entry stays null where no label was made, as for the bet
    /// range of free room 0, and EachStep skips it.
    /// </summary>
    internal readonly Text?[] _rateTexts = new Text?[4];
    internal readonly Text?[] _betTexts = new Text?[4];

    private static readonly Color RateColour = new(0.36f, 0.16f, 0.04f, 1f);
    private static readonly Color BetColour = new(1f, 0.87f, 0.35f, 1f);

    protected override FishSceneController? Controller => gameMainFenla;

    protected override void TakeController(FishSceneController? main) => gameMainFenla = main as Fenla_Game_Main;

    protected override IFishSceneConnection Connection => FenlaTableConnection.Instance;

    protected override FishTableContext Context => FenlaTableContext.Instance;

    protected override PackStore Store => MyResources.Store;

    protected override string Game => "Fenla";

    protected override IEnumerator LoadTable(FishSceneController main)
    {
        var fenla = (Fenla_Game_Main)main;
        // The loading bar has to be listening before assets load, or it would miss their progress
        // reports.
        yield return MyResources.AddListenNeed();
        if (fenla.fenla_NewLoad is { } catalogue) yield return catalogue.InitSprite();
        yield return MyResources.InitGameLayout(fenla);
        // The table must be found before InitGame, which hands templates only to a table already
        // in fenla_GameLayout and marks them installed even when there is none.
        fenla.FindGameLayout();
        yield return MyResources.InitGame(fenla);
    }

    protected override void CardsMade(Button?[] cards) => MakeLabels(cards);

    protected override void EachStep()
    {
        for (var level = 0; level < 4; level++)
        {
            if (_rateTexts[level] is { } rate) SetText(rate, RateText(level));
            if (_betTexts[level] is { } bet) SetText(bet, BetText(level));
        }
    }

    /// <summary>The rate label of a card: free in room 0, else the room's rate.</summary>
    public static string RateText(int level) => level == 0 ? FreeText : Fenla_LevelInfo.RateText(level);

    /// <summary>The bet-range label of cards 1 to 3.</summary>
    public static string BetText(int level) =>
        "炮倍 " + Fenla_LevelInfo.MinBet[level].ToString(CultureInfo.InvariantCulture) + "-" +
        Fenla_LevelInfo.MaxBet[level].ToString(CultureInfo.InvariantCulture) + " 分";

    private void MakeLabels(Button?[] cards)
    {
        // The label arrays hold four entries, so at most four cards may come in; a null card
        // leaves its labels null.
        for (var level = 0; level < cards.Length; level++)
        {
            if (cards[level] is not { } card) continue;
            _rateTexts[level] = Label(card, "RateText", new Vector2(0.08f, 0.045f), new Vector2(0.92f, 0.175f), RateColour, 30, RateText(level));
            if (level > 0)
                _betTexts[level] = Label(card, "BetRange", new Vector2(0.05f, -0.1f), new Vector2(0.95f, 0f), BetColour, 24, BetText(level));
        }
    }

    /// <summary>
    /// The anchors are fractions of the card and the offsets are zero, so the label scales with it:
    /// 0.08 to 0.92 covers 84% of the width. The bet range's -0.1 to 0 places it outside the card's
    /// edge.
    /// </summary>
    private static Text Label(Button card, string name, Vector2 min, Vector2 max, Color colour, int size, string value)
    {
        var rect = RectTransform.Create(name, card.Transform);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var text = rect.Object.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // The label is no pointer target, so it does not take presses meant for the card's button.
        text.RaycastTarget = false;
        text.Color = colour;
        text.FontSize = size;
        text.Value = value;
        return text;
    }
}
