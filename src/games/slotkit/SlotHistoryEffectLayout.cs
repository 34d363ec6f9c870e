using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// The game log: the player's recent spins, one page each, with the spin's symbols, its winning lines and
/// cells, the bet, the win, the balances before and after and what the game shows of its own extras
/// (<see cref="FillExtras"/>). Pages are made as a log needs them and kept; each log is shown from its
/// first page.
/// </summary>
public abstract class SlotHistoryEffectLayout<TGame> : Component where TGame : ISlotGame
{
    public static readonly string[] RoomNames = { "初级场", "中级场", "高级场", "土豪场" };
    public const string FullYes = "是";
    public const string FullNo = "否";

    public Button? btnBack;

    /// <summary>The page template ("Items/Item"); pages are copies of it under the same parent.</summary>
    public SceneObject? surrogateMother;

    public Button? btnLeft;
    public Button? btnRight;

    /// <summary>Shown when the log has records; "NoData" when it has none.</summary>
    public SceneObject? haveDataGo;
    public SceneObject? noDataGo;

    /// <summary>The page shown, from 0.</summary>
    public int index;

    /// <summary>The number of records of the last log.</summary>
    public int maxCount;

    /// <summary>The reel table, whose symbol sprites the pages show.</summary>
    public SlotGameLayout<TGame>? gameLayout;

    /// <summary>The number of pages made so far.</summary>
    internal abstract int PageCount { get; }

    /// <summary>Page <paramref name="k"/>.</summary>
    internal abstract SlotHistoryPage PageAt(int k);

    /// <summary>Makes a page of the game's kind for the copy <paramref name="go"/> of the template and appends it.</summary>
    private protected abstract SlotHistoryPage AddPage(SceneObject go);

    /// <summary>Finds its parts and binds the back and paging buttons.</summary>
    public void Init() => Init(null);

    /// <summary>Finds its parts, binds the back and paging buttons and keeps the reel table for its symbol sprites.</summary>
    public void Init(SlotGameLayout<TGame>? table)
    {
        gameLayout = table;
        noDataGo = Object.Find("NoData");
        btnBack = Object.Find("BtnBack")?.GetComponent<Button>();
        surrogateMother = Object.Find("Items/Item");
        haveDataGo = Object.Find("HaveData");
        btnLeft = haveDataGo?.Find("BtnLeft")?.GetComponent<Button>();
        btnRight = haveDataGo?.Find("BtnRight")?.GetComponent<Button>();
        btnBack?.OnClick.AddListener(BtnBackOnClick);
        btnLeft?.OnClick.AddListener(BtnLeftOnClick);
        btnRight?.OnClick.AddListener(BtnRightOnClick);
    }

    /// <summary>The most records of a log that get a page: those after them are not shown.</summary>
    public const int MaxPages = 50;

    /// <summary>
    /// Builds the pages of a game-log reply, shows its first page and shows the screen. A reply that cannot be
    /// read (a list or a record missing or of the wrong kind, a number that does not fit its field) is dropped
    /// with a log line and leaves the screen hidden.
    /// </summary>
    public void UpdateLayout(JObject jd)
    {
        try
        {
            Build(jd);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Error(TGame.Name + " log reply unreadable: " + e.Message);
            Object.SetActive(false);
        }
    }

    private void Build(JObject jd)
    {
        var records = (jd[CmdMessage.Data] as JObject)?["GameData"] as JArray ?? throw new FormatException("the log reply has no \"GameData\" list");
        var n = Math.Min(records.Count, MaxPages);
        if (n > 0)
        {
            while (PageCount < n && surrogateMother is { } template)
            {
                var page = SceneObject.Instantiate(template, template.Parent);
                page.Transform.LocalPosition = Vector3.Zero;
                page.Transform.LocalRotation = Quaternion.Identity;
                page.Transform.LocalScale = Vector3.One;
                AddPage(page).Init(page);
            }
            for (var k = 0; k < n && k < PageCount; k++) Fill(PageAt(k), records[k] as JObject ?? throw new FormatException("a log record is no object"));
            for (var k = 0; k < PageCount; k++) PageAt(k).go?.SetActive(k == 0);
            haveDataGo?.SetActive(true);
            noDataGo?.SetActive(false);
        }
        else
        {
            haveDataGo?.SetActive(false);
            noDataGo?.SetActive(true);
        }
        index = 0;
        maxCount = n;
        Object.SetActive(true);
        ExamineBtnOnClick();
    }

    /// <summary>The paging buttons: back while there is a page before, on while there is one after.</summary>
    public void ExamineBtnOnClick()
    {
        if (btnLeft is not null) btnLeft.Interactable = index > 0;
        if (btnRight is not null) btnRight.Interactable = index < maxCount - 1;
    }

    public void BtnBackOnClick() => Object.SetActive(false);

    public void BtnLeftOnClick()
    {
        if (index == 0) return;
        Show(index - 1, true);
        Show(index, false);
        index -= 1;
        ExamineBtnOnClick();
    }

    public void BtnRightOnClick()
    {
        if (index + 1 >= maxCount) return;
        Show(index + 1, true);
        Show(index, false);
        index += 1;
        ExamineBtnOnClick();
    }

    private void Show(int page, bool shown)
    {
        if (page >= 0 && page < PageCount) PageAt(page).go?.SetActive(shown);
    }

    private void Fill(SlotHistoryPage page, JObject record)
    {
        var score = Number(record, "Score");
        var full = Number(record, "Full");
        var level = Number(record, "Level");
        var userLine = Number(record, "UserLine");
        var userScore = Number(record, "UserSocre");
        SetText(page.textGetScore, Context.GetCoinToMoneyString(score));
        SetText(page.textTotalScore, Context.GetCoinToMoneyString(userScore * userLine));
        SetText(page.textScore, Context.GetCoinToMoneyString(userScore));
        SetText(page.textLine, userLine.ToString(CultureInfo.InvariantCulture));
        SetText(page.textSite, level >= 0 && level < RoomNames.Length ? RoomNames[level] : "");
        SetText(page.textFull, full == -1 ? FullNo : FullYes);
        SetText(page.textBeforeCoins, Context.GetCoinToMoneyString(Number(record, "BeforeCoins")));
        SetText(page.textAfterCoins, Context.GetCoinToMoneyString(Number(record, "AfterCoins")));
        FillExtras(page, record);

        var symbols = List(record, "ItemData");
        for (var j = 0; j < symbols.Count && j < SlotGameData.CellCount; j++) page.SetImage(j, GetSprite(symbols[j].Value<int>()));

        var lines = new HashSet<int>();
        var cells = new HashSet<int>();
        foreach (var entry in List(record, "LineData"))
        {
            var line = entry as JObject ?? throw new FormatException("a log record's line is no object");
            lines.Add(JsonNumbers.ToInt32(Number(line, "ID"), "a log line's \"ID\""));
            if (line["Item"] is not JArray lineCells) continue;
            foreach (var cell in lineCells) cells.Add(cell.Value<int>());
        }
        page.ShowLine([.. lines]);
        page.SetWinningImg([.. cells]);
    }

    /// <summary>The game's own texts of a record's page (its bonus games, or its pool), after the balances.</summary>
    private protected abstract void FillExtras(SlotHistoryPage page, JObject record);

    /// <summary>The symbol sprite of a symbol id: the reel table's "Icon" sprite of that number; none for an id without one.</summary>
    private Sprite? GetSprite(int symbol)
    {
        if (gameLayout is not null) return gameLayout.GetSprite(symbol);
        if (!SlotResources<TGame>.ContainsKey(SlotResources<TGame>.Icon) || symbol < 0 || symbol >= SlotResources<TGame>.GetLength(SlotResources<TGame>.Icon)) return null;
        return SlotResources<TGame>.Get<Sprite>(SlotResources<TGame>.Icon, symbol);
    }

    /// <summary>An array the record must hold.</summary>
    private static JArray List(JObject record, string key) =>
        record[key] as JArray ?? throw new FormatException("a log record's \"" + key + "\" is missing or no list");

    /// <summary>A whole number of the record; a missing key reads 0.</summary>
    private protected static long Number(JObject record, string key) => ValueConvertExtend.GetJsonValue(record, key, 0L);

    private protected static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}

/// <summary>A game log whose pages are of the game's own kind <typeparamref name="TPage"/>.</summary>
public abstract class SlotHistoryEffectLayout<TGame, TPage> : SlotHistoryEffectLayout<TGame>
    where TGame : ISlotGame
    where TPage : SlotHistoryPage, new()
{
    /// <summary>The pages made so far; the list only grows.</summary>
    public List<TPage> items = new();

    internal override int PageCount => items.Count;

    internal override SlotHistoryPage PageAt(int k) => items[k];

    private protected override SlotHistoryPage AddPage(SceneObject go)
    {
        var item = new TPage();
        items.Add(item);
        return item;
    }

    private protected override void FillExtras(SlotHistoryPage page, JObject record) => FillExtras((TPage)page, record);

    /// <summary>The game's own texts of a record's page, after the balances.</summary>
    private protected abstract void FillExtras(TPage page, JObject record);
}
