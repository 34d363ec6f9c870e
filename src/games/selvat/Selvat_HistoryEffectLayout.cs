using System.Globalization;
using System.Numerics;
using Assets.Code.Selvat;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The game log: the player's recent spins, one page each, with the spin's symbols, its winning lines and
/// cells, the bet, the win, the balances before and after and the bonus results. Pages are made as a log
/// needs them and kept; each log is shown from its first page.
/// </summary>
public class Selvat_HistoryEffectLayout : Component
{
    public static readonly string[] RoomNames = { "初级场", "中级场", "高级场", "土豪场" };
    public const string FullYes = "是";
    public const string FullNo = "否";
    public const string NoMarioData = "无小玛丽数据";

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

    /// <summary>The pages made so far; the list only grows.</summary>
    public List<HistoryEffectItem> items = new();

    /// <summary>The reel table, whose symbol sprites the pages show.</summary>
    public Selvat_GameLayout? gameLayout;

    /// <summary>Finds its parts and binds the back and paging buttons.</summary>
    public void Init() => Init(null);

    /// <summary>Finds its parts, binds the back and paging buttons and keeps the reel table for its symbol sprites.</summary>
    public void Init(Selvat_GameLayout? table)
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

    /// <summary>Builds the pages of a game-log reply, shows its first page and shows the screen.</summary>
    public void UpdateLayout(JObject jd)
    {
        var records = (JArray)jd[CmdMessage.Data]!["GameData"]!;
        var n = records.Count;
        if (n > 0)
        {
            while (items.Count < n && surrogateMother is { } template)
            {
                var page = SceneObject.Instantiate(template, template.Parent);
                page.Transform.LocalPosition = Vector3.Zero;
                page.Transform.LocalRotation = Quaternion.Identity;
                page.Transform.LocalScale = Vector3.One;
                var item = new HistoryEffectItem();
                item.Init(page);
                items.Add(item);
            }
            for (var k = 0; k < n && k < items.Count; k++) Fill(items[k], (JObject)records[k]);
            for (var k = 0; k < items.Count; k++) items[k].go?.SetActive(k == 0);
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
        if (page >= 0 && page < items.Count) items[page].go?.SetActive(shown);
    }

    private void Fill(HistoryEffectItem page, JObject record)
    {
        var score = Number(record, "Score");
        var full = Number(record, "Full");
        var mario = Number(record, "Mario");
        var level = Number(record, "Level");
        var userLine = Number(record, "UserLine");
        var userScore = Number(record, "UserSocre");
        SetText(page.textGetScore, Context.GetCoinToMoneyString(score));
        SetText(page.textTotalScore, Context.GetCoinToMoneyString(userScore * userLine));
        SetText(page.textScore, Context.GetCoinToMoneyString(userScore));
        SetText(page.textLine, userLine.ToString(CultureInfo.InvariantCulture));
        SetText(page.textSite, level >= 0 && level < RoomNames.Length ? RoomNames[level] : "");
        SetText(page.textFull, full == -1 ? FullNo : FullYes);
        SetText(page.textMarioCount, mario.ToString(CultureInfo.InvariantCulture));
        SetText(page.textBeforeCoins, Context.GetCoinToMoneyString(Number(record, "BeforeCoins")));
        SetText(page.textAfterCoins, Context.GetCoinToMoneyString(Number(record, "AfterCoins")));

        var marioWins = ((JArray)record["LstMarioData"]!)
            .Select(m => Context.GetCoinToMoneyString(Number((JObject)m, "Score")))
            .ToList();
        SetText(page.textMarioData, marioWins.Count == 0 ? NoMarioData : string.Join(",", marioWins));

        var symbols = (JArray)record["ItemData"]!;
        for (var j = 0; j < symbols.Count; j++) page.SetImage(j, GetSprite(symbols[j].Value<int>()));

        var lines = new List<int>();
        var cells = new List<int>();
        foreach (var line in ((JArray)record["LineData"]!).Cast<JObject>())
        {
            var id = (int)Number(line, "ID");
            if (!lines.Contains(id)) lines.Add(id);
            if (line["Item"] is not JArray lineCells) continue;
            foreach (var cell in lineCells.Select(c => c.Value<int>()))
            {
                if (!cells.Contains(cell)) cells.Add(cell);
            }
        }
        page.ShowLine(lines);
        page.SetWinningImg(cells);
    }

    /// <summary>The symbol sprite of a symbol id: the reel table's "Icon" sprite of that number; none for an id without one.</summary>
    private Sprite? GetSprite(int symbol)
    {
        if (gameLayout is not null) return gameLayout.GetSprite(symbol);
        if (!MyResources.ContainsKey(MyResources.Icon) || symbol < 0 || symbol >= MyResources.GetLength(MyResources.Icon)) return null;
        return MyResources.Get<Sprite>(MyResources.Icon, symbol);
    }

    /// <summary>A whole number of the record; a missing key reads 0.</summary>
    private static long Number(JObject record, string key) => ValueConvertExtend.GetJsonValue(record, key, 0L);

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    /// <summary>One page of the log and the parts that show one spin.</summary>
    public class HistoryEffectItem
    {
        public SceneObject? go;

        /// <summary>The full symbol grid, cell = row × 5 + column.</summary>
        public Image?[] items = Array.Empty<Image?>();

        /// <summary>The second grid, in which only the winning cells are shown.</summary>
        public Image?[] resultItems = Array.Empty<Image?>();

        /// <summary>The winning marker of each cell of the second grid; its parent cell is what is shown or hidden.</summary>
        public SceneObject?[] winningImg = Array.Empty<SceneObject?>();

        /// <summary>The highlighted drawing of each pay line.</summary>
        public SceneObject?[] lines = Array.Empty<SceneObject?>();

        public Text? textGetScore;
        public Text? textTotalScore;
        public Text? textScore;
        public Text? textLine;
        public Text? textSite;
        public Text? textFull;
        public Text? textMarioCount;
        public Text? textBeforeCoins;
        public Text? textAfterCoins;
        public Text? textMarioData;

        public void Init(SceneObject go)
        {
            this.go = go;
            items = Cells(go.Find("MoveItems"), "NowImg");
            var result = go.Find("ResultItems");
            resultItems = Cells(result, "NowImg");
            winningImg = Numbered(result, "Item", k => k.Find("WinningImg"));
            lines = Numbered(go.Find("Lines"), "Line", l => l.Find("Hit"));
            var down = go.Find("DownScore");
            textGetScore = TextAt(down, "TxtGetScore");
            textTotalScore = TextAt(down, "TxtTotalScore");
            textScore = TextAt(down, "TxtScore");
            textLine = TextAt(down, "TxtLine");
            var data = go.Find("GameData");
            textSite = TextAt(data, "TextSite");
            textFull = TextAt(data, "TextFull");
            textMarioCount = TextAt(data, "TextMarioCount");
            textBeforeCoins = TextAt(data, "TextBeforeCoins");
            textAfterCoins = TextAt(data, "TextAfterCoins");
            textMarioData = TextAt(data, "TextMarioData");
        }

        /// <summary>Cell <paramref name="index"/> of both grids shows the sprite.</summary>
        public void SetImage(int index, Sprite? sprite)
        {
            if (index >= 0 && index < items.Length && items[index] is { } cell) cell.Sprite = sprite;
            if (index >= 0 && index < resultItems.Length && resultItems[index] is { } result) result.Sprite = sprite;
        }

        /// <summary>Line i's highlight is shown exactly when <paramref name="data"/> holds i.</summary>
        public void ShowLine(List<int>? data)
        {
            for (var i = 0; i < lines.Length; i++) lines[i]?.SetActive(data?.Contains(i) == true);
        }

        /// <summary>Cell k of the second grid is shown exactly when <paramref name="data"/> holds k.</summary>
        public void SetWinningImg(List<int>? data)
        {
            for (var k = 0; k < winningImg.Length; k++) winningImg[k]?.Parent?.SetActive(data?.Contains(k) == true);
        }

        private static Image?[] Cells(SceneObject? parent, string image) =>
            Numbered(parent, "Item", cell => cell.Find(image)).Select(o => o?.GetComponent<Image>()).ToArray();

        /// <summary>For k from 0 to the parent's child count − 1, the part found in its child named prefix + k.</summary>
        private static SceneObject?[] Numbered(SceneObject? parent, string prefix, Func<SceneObject, SceneObject?> part)
        {
            if (parent is null) return Array.Empty<SceneObject?>();
            var found = new SceneObject?[parent.ChildCount];
            for (var k = 0; k < found.Length; k++)
                found[k] = parent.Find(prefix + k.ToString(CultureInfo.InvariantCulture)) is { } child ? part(child) : null;
            return found;
        }

        private static Text? TextAt(SceneObject? parent, string name) => parent?.Find(name)?.GetComponent<Text>();
    }
}
