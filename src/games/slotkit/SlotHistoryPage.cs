using System.Globalization;
using Engine;
using Engine.UI;

namespace SlotKit;

/// <summary>One page of a slot game's log and the parts that show one spin; each game's page derives from it.</summary>
public abstract class SlotHistoryPage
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
    public Text? textBeforeCoins;
    public Text? textAfterCoins;
    public Text? textMarioData;

    public virtual void Init(SceneObject go)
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
        var data = GameData;
        textSite = TextAt(data, "TextSite");
        textFull = TextAt(data, "TextFull");
        textBeforeCoins = TextAt(data, "TextBeforeCoins");
        textAfterCoins = TextAt(data, "TextAfterCoins");
        textMarioData = TextAt(data, "TextMarioData");
    }

    /// <summary>The page's "GameData" part, which holds the record's texts.</summary>
    protected SceneObject? GameData => go?.Find("GameData");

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

    /// <summary>The text component of <paramref name="parent"/>'s child <paramref name="name"/>.</summary>
    protected static Text? TextAt(SceneObject? parent, string name) => parent?.Find(name)?.GetComponent<Text>();
}
