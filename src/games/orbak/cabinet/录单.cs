using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The record sheet: the last ten results as icons, one column per round, the newest in column 9, in all
/// four record boxes and both cell strips of each. A column shows the winning grid's icon and, for a round
/// with a special prize, that special's icon with its detail. While a draw is shown the newest column
/// blinks (0.65 s on, 0.35 s off). The rows come from the feed's road through <see cref="数据库读写"/>.
/// A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 录单 : CabinetSingleton<录单>
{
    public const int 盒数 = 4, 列数 = 10, 格子数 = 12, 特殊数 = 14;

    /// <summary>Seconds the newest column stays on, then off, while blinking.</summary>
    public const float 亮时 = 0.65f, 灭时 = 0.35f;

    /// <summary>The child of a cell holding the special icons.</summary>
    private const int 特殊容器 = 12;

    /// <summary>The four record boxes, set with the scene.</summary>
    public SceneObject?[] 录单框0 = new SceneObject?[盒数];

    /// <summary>First cell strip: column j of box i is child j of child 0 of the box.</summary>
    public SceneObject?[,] 录单框 = new SceneObject?[盒数, 列数];

    /// <summary>Second cell strip: column j of box i is child j of child 1 of the box.</summary>
    public SceneObject?[,] 录单框1 = new SceneObject?[盒数, 列数];

    /// <summary>Winning grid of road rows 0..9 (row 0 newest), -1 for none.</summary>
    public int[] 过往录单 = new int[列数];

    private int[,] _sp = new int[列数, 特殊数];
    private Routine? _blink;

    /// <summary>The special block last read with the road: [row, 0] the code, [row, 1] and [row, 2] its parameters.</summary>
    public int[,] SP => _sp;

    /// <summary>True while the newest column blinks.</summary>
    public bool Blinking => _blink is { IsRunning: true };

    protected override void Awake()
    {
        BecomeInstance();
        for (var i = 0; i < 盒数; i++)
        {
            if (录单框0[i] is not { IsDestroyed: false } box) continue;
            for (var j = 0; j < 列数; j++)
            {
                录单框[i, j] = Cell(box, 0, j);
                录单框1[i, j] = Cell(box, 1, j);
            }
        }
    }

    protected override void Start()
    {
        foreach (var box in 录单框0)
        {
            if (box is { IsDestroyed: false }) box.SetActive(true);
        }
        隐藏所有();
        读取录单();
        辅助更新(true, _sp, 0);
    }

    /// <summary>Hides every icon and starts the newest column blinking from a fresh read of the road.</summary>
    public void StartFlash()
    {
        隐藏所有();
        停止闪烁();
        _blink = StartRoutine(更新录单());
    }

    /// <summary>Stops the blink and shows all ten columns steadily from a fresh read of the road.</summary>
    public void StopFlash()
    {
        隐藏所有();
        停止闪烁();
        读取录单();
        辅助更新(true, _sp, 0);
    }

    /// <summary>Ends at once: the boxes stay where they are.</summary>
    public IEnumerator 隐藏录单框() { yield break; }

    /// <summary>Ends at once: the boxes stay where they are.</summary>
    public IEnumerator 升起录单框() { yield break; }

    /// <summary>The blink: all columns on, then the newest column off and on, until stopped.</summary>
    public IEnumerator 更新录单()
    {
        读取录单();
        辅助更新(true, _sp, 0);
        辅助更新(true, _sp, 9);
        yield return Wait.Seconds(亮时);
        while (true)
        {
            辅助更新(false, _sp, 9);
            yield return Wait.Seconds(灭时);
            辅助更新(true, _sp, 9);
            yield return Wait.Seconds(亮时);
        }
    }

    /// <summary>
    /// Shows (<paramref name="t"/>) or hides columns <paramref name="S"/>..9 of every box: column c draws road
    /// row 9 − c with the grids of <see cref="过往录单"/> and the special block <paramref name="SP"/>. Rows with
    /// no grid, or a special code outside -1..13, stay blank.
    /// </summary>
    public void 辅助更新(bool t, int[,] SP, int S)
    {
        ArgumentNullException.ThrowIfNull(SP);
        for (var i = 0; i < 盒数; i++)
        {
            for (var c = Math.Max(S, 0); c < 列数; c++)
            {
                var r = 列数 - 1 - c;
                var g = 过往录单[r];
                var code = SP[r, 0];
                if (g < 0 || code is < -1 or > 13) continue;
                画格(录单框[i, c], t, g, code, SP[r, 1], SP[r, 2]);
                画格(录单框1[i, c], t, g, code, SP[r, 1], SP[r, 2]);
            }
        }
    }

    /// <summary>
    /// Every grid icon, special icon and special detail icon of every cell inactive: the animal icons 0..3 of
    /// 动物同中, the colour icons 0..2 under both holders of 颜色同中, the train icons 0..9 of 开火车 and
    /// every multiplier icon of 通通有奖 (icon n is x(n + 1), from icon 0).
    /// </summary>
    public void 隐藏所有()
    {
        for (var i = 0; i < 盒数; i++)
        {
            for (var c = 0; c < 列数; c++)
            {
                隐藏格(录单框[i, c]);
                隐藏格(录单框1[i, c]);
            }
        }
    }

    private void 读取录单()
    {
        var rows = 数据库读写.Instance.获取保单记录(列数);
        var sp = new int[列数, 特殊数];
        for (var r = 0; r < 列数; r++)
        {
            var has = r < rows.GetLength(0);
            过往录单[r] = has ? rows[r, 0] : -1;
            for (var k = 0; k < 特殊数; k++) sp[r, k] = has && k + 1 < rows.GetLength(1) ? rows[r, k + 1] : -1;
        }
        _sp = sp;
    }

    private void 停止闪烁()
    {
        if (_blink is not null) StopRoutine(_blink);
        _blink = null;
    }

    private static void 画格(SceneObject? cell, bool t, int g, int code, int p1, int p2)
    {
        if (cell is not { IsDestroyed: false }) return;
        if (code == -1)
        {
            Set(Child(cell, g), t);
            return;
        }
        var icon = Child(Child(cell, 特殊容器), code);
        Set(icon, t);
        switch (code)
        {
            case 1 or 5 or 6 or 9 or 10 or 12:
                Set(Child(cell, g), t);
                break;
            case 2:
                Set(Child(Child(icon, 0), g / 3), t);
                break;
            case 3:
                Set(Child(Child(icon, 0), g % 3), t);
                Set(Child(Child(icon, 1), g % 3), t);
                break;
            case 7:
                Set(Child(Child(icon, 1), p2 - 2), t);
                break;
            case 11:
                Set(Child(Child(icon, 2), p1 - 1), t);
                break;
            case 13:
                if (Child(icon, 1)?.GetComponent<Text>() is { } text) text.Value = p1.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    private static void 隐藏格(SceneObject? cell)
    {
        if (cell is not { IsDestroyed: false }) return;
        for (var g = 0; g < 格子数; g++) Set(Child(cell, g), false);
        var specials = Child(cell, 特殊容器);
        for (var code = 0; code < 特殊数; code++)
        {
            var icon = Child(specials, code);
            Set(icon, false);
            switch (code)
            {
                case 2:
                    for (var n = 0; n < 4; n++) Set(Child(Child(icon, 0), n), false);
                    break;
                case 3:
                    for (var n = 0; n < 3; n++)
                    {
                        Set(Child(Child(icon, 0), n), false);
                        Set(Child(Child(icon, 1), n), false);
                    }
                    break;
                case 7:
                    for (var n = 0; n < 10; n++) Set(Child(Child(icon, 1), n), false);
                    break;
                case 11:
                    // icon n stands for multiplier n + 1: every one of them, icon 0 (x1) included
                    if (Child(icon, 2) is { } multipliers)
                        for (var n = 0; n < multipliers.ChildCount; n++) Set(multipliers.GetChild(n), false);
                    break;
            }
        }
    }

    private static SceneObject? Cell(SceneObject box, int strip, int column) => Child(Child(box, strip), column);

    private static SceneObject? Child(SceneObject? parent, int index) =>
        parent is { IsDestroyed: false } && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void Set(SceneObject? o, bool active) => o?.SetActive(active);
}
