using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The bet board of the eight-seat cabinet: per seat twelve grid cells, each with an odds text and a bet
/// text, and three function texts (切换 the switch value, 得分 the round's win, 总分 the total). All are
/// sprite-number texts, and the board is where the cabinet keeps these numbers: the settlement reads bets
/// and odds from them and writes wins and totals, the shows change odds and flash cells. The server
/// decides the odds (<see cref="ApplyServerOdds"/>); before any arrive, each colour column shows one of six
/// built-in rows. Grid g = animal × 3 + colour. A scene singleton kept across scenes; the scene controller
/// destroys it with the game scene.
/// </summary>
public sealed class 押分版控制 : CabinetSingleton<押分版控制>
{
    public const int 座位数 = 8, 格子数 = 12;

    /// <summary>The draw and seat flashes: on this long, then off, starting on.</summary>
    public const float 亮时 = 0.65f, 灭时 = 0.35f;

    /// <summary>The animal groups of a seat's board by animal (lion, panda, monkey, rabbit): children 8, 7, 6, 5.</summary>
    private static readonly int[] 动物子序 = [8, 7, 6, 5];

    private static readonly string[] 颜色名 = ["Red", "Green", "Yellow"];

    /// <summary>The odds last handed to <see cref="ApplyServerOdds"/> (12 or more), kept across visits.</summary>
    private static int[]? _serverOdds;

    /// <summary>Each seat's board root (set with the scene).</summary>
    public SceneObject?[] 押分版 = new SceneObject?[座位数];

    /// <summary>Each seat's switch-value text object (set with the scene).</summary>
    public SceneObject?[] 切换 = new SceneObject?[座位数];

    /// <summary>Each seat's win-and-total group (set with the scene).</summary>
    public SceneObject?[] 总分赢票 = new SceneObject?[座位数];

    [NonSerialized] public Text?[,] 倍率 = new Text?[座位数, 格子数];
    [NonSerialized] public Text?[,] 押分 = new Text?[座位数, 格子数];

    /// <summary>Per seat: column 0 切换 (switch value), 1 得分 (win), 2 总分 (total).</summary>
    [NonSerialized] public Text?[,] 功能性按钮 = new Text?[座位数, 3];

    /// <summary>The built-in odds rows, one value per animal (lion, panda, monkey, rabbit).</summary>
    public static readonly int[][] 初始倍率 =
    [
        [35, 17, 10, 6], [28, 14, 8, 5], [31, 15, 8, 5], [46, 23, 13, 8], [40, 20, 11, 7], [25, 12, 7, 4],
    ];

    [NonSerialized] private Routine? _drawFlash;
    [NonSerialized] private Routine? _seatFlash;
    [NonSerialized] private bool _bound;

    /// <summary>The server odds as last applied; none before any arrived.</summary>
    public static IReadOnlyList<int>? ServerOdds => _serverOdds;

    protected override void Start()
    {
        Bind();
        for (var i = 0; i < 座位数; i++)
            for (var g = 0; g < 格子数; g++)
                Write(押分[i, g], 0);
        清空得分押分();
        数据库读写.Instance.读取信息();
    }

    /// <summary>Takes the texts from the scene once: the cells by animal child and colour, the function texts by seat.</summary>
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        for (var i = 0; i < 座位数; i++)
        {
            for (var a = 0; a < 4; a++)
            {
                var group = 押分版[i] is { IsDestroyed: false } root && 动物子序[a] < root.ChildCount ? root.GetChild(动物子序[a]) : null;
                for (var c = 0; c < 3; c++)
                {
                    var g = a * 3 + c;
                    倍率[i, g] = CellText(group, "Button_" + 颜色名[c] + "_L");
                    押分[i, g] = CellText(group, "Button_" + 颜色名[c] + "_R");
                }
            }
            功能性按钮[i, 0] = 切换[i]?.GetComponent<Text>();
            var side = i % 2 == 0 ? "_L" : "_R";
            var group2 = 总分赢票[i];
            功能性按钮[i, 1] = group2 is null ? null : Orbak_Game_Main.FindChild(group2, "DeFen_Text (TMP)" + side)?.GetComponent<Text>();
            功能性按钮[i, 2] = group2 is null ? null : Orbak_Game_Main.FindChild(group2, "ZongFen_Text (TMP)" + side)?.GetComponent<Text>();
        }
    }

    private static Text? CellText(SceneObject? group, string name)
    {
        if (group is null || Orbak_Game_Main.FindChild(group, name) is not { ChildCount: > 0 } cell) return null;
        return cell.GetChild(0).GetComponent<Text>();
    }

    /// <summary>Stores the server's odds (12 or more; fewer are ignored) and shows them on every seat when a board is live.</summary>
    public static void ApplyServerOdds(int[]? odds)
    {
        if (odds is not { Length: >= 格子数 }) return;
        _serverOdds = (int[])odds.Clone();
        if (Instance is { IsDestroyed: false } board) board.ApplyOddsNow();
    }

    /// <summary>Forgets the server odds (a new process starts without them).</summary>
    internal static void ForgetServerOdds() => _serverOdds = null;

    /// <summary>Writes the server odds into every seat's odds texts; nothing without odds or without a live countdown.</summary>
    public void ApplyOddsNow()
    {
        if (_serverOdds is not { Length: >= 格子数 } odds || 倒计时.Instance is null) return;
        Bind();
        for (var i = 0; i < 座位数; i++)
            for (var j = 0; j < 格子数; j++)
                Write(倍率[i, j], odds[j]);
    }

    /// <summary>
    /// The odds of the coming round: 0 the server odds (else a fresh arrangement of the built-in rows), −8 every
    /// odds 100, any other value multiplies the odds of the two animals in <paramref name="ani"/>.
    /// </summary>
    public void 更新倍率(int bs, int[]? ani)
    {
        Bind();
        if (bs == 0)
        {
            if (_serverOdds is { Length: >= 格子数 })
            {
                ApplyOddsNow();
                return;
            }
            int[] order = [0, 1, 2, 3, 4, 5];
            for (var k = 5; k >= 1; k--)
            {
                var r = 全局随机.Next(k + 1);
                (order[k], order[r]) = (order[r], order[k]);
            }
            for (var i = 0; i < 座位数; i++)
                for (var c = 0; c < 3; c++)
                    for (var a = 0; a < 4; a++)
                        Write(倍率[i, a * 3 + c], 初始倍率[order[c]][a]);
            return;
        }
        if (bs == -8)
        {
            s更新倍率(100);
            return;
        }
        if (ani is not { Length: >= 2 }) return;
        for (var i = 0; i < 座位数; i++)
            for (var g = 0; g < 格子数; g++)
            {
                if (g / 3 != ani[0] && g / 3 != ani[1]) continue;
                Write(倍率[i, g], bs * Read(倍率[i, g]));
            }
    }

    /// <summary>Every odds text of every seat shows <paramref name="bs"/>.</summary>
    public void s更新倍率(int bs)
    {
        Bind();
        for (var i = 0; i < 座位数; i++)
            for (var g = 0; g < 格子数; g++)
                Write(倍率[i, g], bs);
    }

    /// <summary>Every odds text of every seat shows <paramref name="bs"/>.</summary>
    public void 半壁倍率(int bs) => s更新倍率(bs);

    /// <summary>The text grid of a kind: 0 the odds, 1 the bets, 2 the function texts; none for any other.</summary>
    public Text?[,]? 获取按钮(int type)
    {
        Bind();
        return type switch
        {
            0 => 倍率,
            1 => 押分,
            2 => 功能性按钮,
            _ => null,
        };
    }

    /// <summary>Fills <paramref name="bet"/>[seat, grid] (8 by 12) with the numbers of the bet texts.</summary>
    public int[,] 获取押分表(ref int[,] bet)
    {
        ArgumentNullException.ThrowIfNull(bet);
        Bind();
        for (var i = 0; i < 座位数; i++)
            for (var j = 0; j < 格子数; j++)
                bet[i, j] = Read(押分[i, j]);
        return bet;
    }

    /// <summary>The sum of seat <paramref name="who"/>'s twelve bets.</summary>
    public int 获取已压总分(int who)
    {
        Bind();
        var sum = 0;
        for (var j = 0; j < 格子数; j++) sum += Read(押分[who, j]);
        return sum;
    }

    /// <summary>The seats' ticket table (switch value; total plus bets or win) handed to the record store, which keeps nothing.</summary>
    public void 记录总票信息(bool flag)
    {
        Bind();
        var table = new int[座位数, 2];
        for (var i = 0; i < 座位数; i++)
        {
            table[i, 0] = Read(功能性按钮[i, 0]);
            table[i, 1] = Read(功能性按钮[i, 2]) + (flag ? 获取已压总分(i) : Read(功能性按钮[i, 1]));
        }
        数据库读写.Instance.记录信息(table);
    }

    /// <summary>Clears the round: every bet text and every seat's win text shows 0; switch values and totals stay.</summary>
    public void 清空得分押分()
    {
        Bind();
        var wins = new int[座位数];
        for (var i = 0; i < 座位数; i++) wins[i] = Read(功能性按钮[i, 1]);
        开奖.Instance.UpdataLose(new int[座位数, 格子数], wins);
        for (var i = 0; i < 座位数; i++)
        {
            for (var j = 0; j < 格子数; j++) Write(押分[i, j], 0);
            Write(功能性按钮[i, 1], 0);
        }
    }

    /// <summary>Blinks grid <paramref name="Number"/> on every seat (and every win that is not 0) until stopped.</summary>
    public void StartFlash(int Number)
    {
        Bind();
        StopRoutine(_drawFlash);
        _drawFlash = StartRoutine(Flash(on => DrawPhase(Number, on)));
    }

    /// <summary>Ends the draw flash with grid <paramref name="Number"/> and the wins shown.</summary>
    public void StopFlash(int Number)
    {
        StopRoutine(_drawFlash);
        _drawFlash = null;
        DrawPhase(Number, true);
    }

    /// <summary>Blinks the listed grids of the listed seats (only their wins when <c>Number[0]</c> is −1) until stopped.</summary>
    public void 单人StartFlash(int[] Number, int[] who)
    {
        ArgumentNullException.ThrowIfNull(Number);
        ArgumentNullException.ThrowIfNull(who);
        Bind();
        StopRoutine(_seatFlash);
        _seatFlash = StartRoutine(Flash(on => SeatPhase(Number, who, on)));
    }

    /// <summary>Ends the seat flash with the listed cells and wins shown.</summary>
    public void 单人StopFlash(int[] Number, int[] who)
    {
        ArgumentNullException.ThrowIfNull(Number);
        ArgumentNullException.ThrowIfNull(who);
        StopRoutine(_seatFlash);
        _seatFlash = null;
        SeatPhase(Number, who, true);
    }

    /// <summary>Does nothing: the board does not fold away.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 收放押分版(int who, int dir) { }

    /// <summary>True while the draw flash runs.</summary>
    public bool DrawFlashing => _drawFlash is { IsRunning: true };

    /// <summary>True while the seat flash runs.</summary>
    public bool SeatFlashing => _seatFlash is { IsRunning: true };

    private static IEnumerator Flash(Action<bool> phase)
    {
        while (true)
        {
            phase(true);
            yield return Wait.Seconds(亮时);
            phase(false);
            yield return Wait.Seconds(灭时);
        }
    }

    private void DrawPhase(int number, bool on)
    {
        for (var i = 0; i < 座位数; i++)
        {
            WinPhase(i, on);
            CellPhase(i, number, on);
        }
    }

    private void SeatPhase(int[] numbers, int[] seats, bool on)
    {
        foreach (var i in seats)
        {
            if (i is < 0 or >= 座位数) continue;
            WinPhase(i, on);
            if (numbers.Length > 0 && numbers[0] == -1) continue;
            foreach (var g in numbers) CellPhase(i, g, on);
        }
    }

    private void WinPhase(int seat, bool on)
    {
        if (功能性按钮[seat, 1] is { IsDestroyed: false } win && Read(win) != 0) win.Object.SetActive(on);
    }

    private void CellPhase(int seat, int grid, bool on)
    {
        if (grid is < 0 or >= 格子数) return;
        Background(倍率[seat, grid], on);
        Background(押分[seat, grid], on);
    }

    /// <summary>The cell's background: the image on the text's parent.</summary>
    private static void Background(Text? text, bool on)
    {
        if (text is not { IsDestroyed: false } || text.Object.Parent?.GetComponent<Image>() is not { IsDestroyed: false } image) return;
        image.Enabled = on;
    }

    private static int Read(Text? text) => text is { IsDestroyed: false } ? 倒计时.SpriteTextToNumber(text.Value) : 0;

    private static void Write(Text? text, int number)
    {
        if (text is { IsDestroyed: false }) text.Value = 倒计时.NumberToSpriteText(number);
    }
}
