using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The wheel's draw chains: the whole show of a draw (<see cref="旋转到奖品()"/>, which the round clock runs
/// when the server's result arrives), its first step that plays the special prizes needing no spin, the
/// catch-up alignment of a player who joined during the server's show, the light of one train stop, and the
/// background music at the end of a round. They only show the server's result and hand it to the
/// settlement and the special-prize shows; their steps run on the wheel, the shows on the special-prize
/// controller.
/// </summary>
public sealed partial class 转盘
{
    /// <summary>The seconds the close-up holds in a draw and in a train stop.</summary>
    public const float 近景停留秒 = 10f, 送灯近景停留秒 = 3f;

    /// <summary>Specials played before the spin and instead of it when someone bet.</summary>
    public static bool 提前批奖(int code) => code is 0 or 2 or 3 or 4 or 7;

    /// <summary>Specials whose win lights leave the record sheet alone.</summary>
    public static bool 长链奖(int code) => code is 1 or 5 or 6;

    /// <summary>Specials shown after the wheel is reset, at the end of the chain.</summary>
    public static bool 收尾奖(int code) => code is 8 or 9 or 10 or 12;

    /// <summary>Specials with no show after the close-up.</summary>
    public static bool 跳过近景奖(int code) => code is 8 or 9 or 10 or 12 or 13;

    /// <summary>True in BETTING, or in SHOWING with at most <paramref name="预留秒"/> left; false otherwise and without a controller.</summary>
    public static bool 已到收尾窗口(float 预留秒)
    {
        if (Orbak_Game_Main.Instance is not { } main) return false;
        return main.RoundState switch
        {
            0 => true,
            3 => main.RemainMs <= (long)(预留秒 * 1000),
            _ => false,
        };
    }

    /// <summary>A controller exists and the server is in BETTING.</summary>
    public static bool 服务端在下注期() => Orbak_Game_Main.Instance is { RoundState: 0 };

    /// <summary>
    /// The draw chain of the current draw record: the no-spin specials, else the wheel opened, spun onto the
    /// result, the result settled and lit, the camera's close-up, the special-prize show, the wheel closed,
    /// its lights shuffled and the disc reset, then the round's closing.
    /// </summary>
    public IEnumerator 旋转到奖品()
    {
        var sp = SP.Instance;
        sp?.特效子(16)?.SetActive(false);
        var res = 开奖.Instance.申请开奖();
        var number = res.Length > 0 ? res[0] : -1;
        const int special = -1;
        var noSpin = false;
        yield return Run(处理提前批(res, shown => noSpin = shown));
        if (noSpin) yield break;

        var music = 音乐管理.Instance;
        music?.特殊奖项音乐TF(false, [8], 0);
        music?.特殊奖项音乐TF2(false, [8], 0);
        music?.开始转灯音乐();
        设置灯光颜色(4);
        yield return Run(开关(false));
        if (是否正在旋转)
        {
            Log.Warning("转盘正在旋转中，请等待当前旋转完成");
            yield break;
        }
        if (!接受奖品(number)) yield break;

        var animal = 0;
        var marker = 0;
        var colour = "";
        解析(number, special, out var light, ref animal, ref marker, ref colour);
        var anyBet = 开奖.Instance.获取下注表(new int[押分版控制.座位数, 押分版控制.格子数], null);
        var code = 特殊码(res);
        var param = 标识参数(res);
        yield return Run(旋转到目标(light, animal, anyBet && code == 13 ? param : marker, -1));

        开奖前 = false;
        music?.停止转灯音乐();
        music?.开动物(number);
        sp?.子(8)?.SetActive(false);
        if (anyBet && code == 13)
        {
            设置灯光颜色(颜色码(colour));
            yield return Wait.Seconds(1);
            if (sp is not null) yield return sp.Run(sp.处理特殊奖项(res));
        }
        else
        {
            music?.开始胜利音乐();
            结算.Instance?.结算分数(res);
        }
        yield return Run(亮起特效控制(animal, special, param, colour, true, number, 长链奖(code)));
        var rig = 运镜.Instance;
        if (rig is { IsDestroyed: false } && rig.Object.ActiveInHierarchy) rig.StartRoutine(rig.靠近());
        yield return Wait.Seconds(近景停留秒);
        if (rig is { IsDestroyed: false }) yield return rig.Run(rig.恢复());
        music?.停止胜利音乐();
        押分版控制.Instance?.StopFlash(number);
        if (!跳过近景奖(code) && sp is not null) yield return sp.Run(sp.处理特殊奖项(res));

        开奖前 = true;
        yield return Run(亮起特效控制(animal, special, param, colour, false, number, 长链奖(code)));
        yield return Run(开关(true));
        录单.Instance?.StopFlash();
        yield return Run(打乱并依次显示());
        重置转盘();
        设置灯光颜色(0);
        if (收尾奖(code))
        {
            if (sp is not null) yield return sp.Run(sp.处理特殊奖项(res));
            押分版控制.Instance?.清空得分押分();
            yield break;
        }
        收场(res);
    }

    /// <summary>
    /// Plays a no-spin special of the record in place of the spin when anyone bet; <paramref name="callback"/>
    /// hears whether it did (the chain then ends).
    /// </summary>
    public IEnumerator 处理提前批(int[] res, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var code = 特殊码(res);
        if (!开奖.Instance.获取下注表(new int[押分版控制.座位数, 押分版控制.格子数], null) || !提前批奖(code))
        {
            callback(false);
            yield break;
        }
        var lit = code is 0 or 4 or 7;
        if (lit) 设置灯光颜色(4);
        if (SP.Instance is { } sp) yield return sp.Run(sp.处理特殊奖项(res));
        if (lit) 设置灯光颜色(0);
        callback(true);
    }

    /// <summary>
    /// The catch-up of a player who joined during the server's show: when the show is nearly over only the
    /// round's closing runs; otherwise the wheel is placed at once on the result (a no-spin special leaves it),
    /// the result settled and lit, held until the show nears its end (at most 40 s), and the round closed.
    /// No special-prize show runs.
    /// </summary>
    public IEnumerator 对齐开奖状态(float 链剩余秒)
    {
        var res = 开奖.Instance.申请开奖();
        if (res is not { Length: >= 6 } || res[0] < 0 || res[0] >= 有效奖品数) yield break;
        var number = res[0];
        var special = res[5];
        var 提前批 = 提前批奖(special);
        var 长链 = 长链奖(special);
        var 动物标识参数 = res.Length >= 7 ? res[6] / 100 : 0;
        var 知道链长 = 链剩余秒 >= 0;
        var animal = 0;
        var marker = 0;
        var colour = "";
        解析(number, special, out var light, ref animal, ref marker, ref colour);
        var music = 音乐管理.Instance;
        var hasDisc = 转盘变换 is { IsDestroyed: false };

        if (已到收尾窗口(对齐收尾预留秒))
        {
            开奖前 = true;
            music?.停止转灯音乐();
            music?.停止胜利音乐();
            if (hasDisc) yield return Run(开关(true));
            灯全部复位();
            录单.Instance?.StopFlash();
            if (!服务端在下注期()) 重置转盘();
            设置灯光颜色(0);
            收场(res);
            yield break;
        }

        开奖前 = false;
        music?.停止转灯音乐();
        if (hasDisc) yield return Run(开关(false));
        if (!提前批 && hasDisc)
        {
            设置灯光颜色(4);
            yield return Run(旋转到目标(light, animal, marker, 0));
            设置灯光颜色(0);
        }
        music?.开动物(number);
        结算.Instance?.结算分数(res);
        yield return Run(亮起特效控制(animal, special, 动物标识参数, colour, true, number, 长链));

        开奖前 = true;
        倒计时.结果态保持中 = true;
        var 兜底截止 = Engine.Time.Elapsed + 对齐结果态保底秒;
        yield return Wait.Until(() => 已到收尾窗口(对齐收尾预留秒) || Engine.Time.Elapsed >= 兜底截止);

        music?.停止胜利音乐();
        押分版控制.Instance?.StopFlash(number);
        yield return Run(亮起特效控制(animal, special, 动物标识参数, colour, false, number, 长链));
        yield return Run(开关(true));
        录单.Instance?.StopFlash();
        if (知道链长 && !服务端在下注期()) yield return Run(打乱并依次显示());
        else 灯全部复位();
        if (服务端在下注期()) Log.Warning("[Orbak] 收尾时已进下注期，跳过 重置转盘（下一局源链尾会归位）");
        else 重置转盘();
        设置灯光颜色(0);
        收场(res);
        倒计时.结果态保持中 = false;
    }

    /// <summary>
    /// One stop of the train: the wheel opened and spun onto grid <paramref name="number"/>, the stop settled,
    /// lit and flashed for the seats that bet, a short close-up with <paramref name="X"/> hidden, then the
    /// wheel closed, its lights shuffled and reset. <paramref name="who"/> is not read.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public IEnumerator 旋转到奖品(int number, int who, SceneObject? X)
    {
        设置灯光颜色(4);
        yield return Run(开关(false));
        if (!接受奖品(number)) yield break;
        var bets = new int[押分版控制.座位数, 押分版控制.格子数];
        if (!开奖.Instance.获取下注表(bets, null)) yield break;
        var seats = Enumerable.Range(0, 押分版控制.座位数)
            .Where(s => Enumerable.Range(0, 押分版控制.格子数).Any(g => bets[s, g] > 0)).ToArray();
        var animal = 0;
        var marker = 0;
        var colour = "";
        解析(number, -1, out var light, ref animal, ref marker, ref colour);
        yield return Run(旋转到目标(light, animal, marker, -1));
        结算.Instance?.送灯结算分数(number);
        音乐管理.Instance?.开动物(number);
        yield return Run(亮起特效控制(animal, -1, marker, colour, true, number, true));
        押分版控制.Instance?.单人StartFlash([number], seats);
        X?.SetActive(false);
        if (运镜.Instance is { IsDestroyed: false } rig)
        {
            yield return rig.Run(rig.靠近());
            yield return Wait.Seconds(送灯近景停留秒);
            yield return rig.Run(rig.恢复());
        }
        else
        {
            yield return Wait.Seconds(送灯近景停留秒);
        }
        if (X is { IsDestroyed: false }) X.SetActive(true);
        yield return Run(亮起特效控制(animal, -1, marker, colour, false, number, true));
        yield return Run(开关(true));
        设置灯光颜色(0);
        押分版控制.Instance?.单人StopFlash([number], seats);
        yield return Run(打乱并依次显示());
        重置转盘();
    }

    /// <summary>The round's close: the board's scores cleared, the background music of the result, the carried specials' music off and the jackpot shown.</summary>
    private void 收场(int[] res)
    {
        押分版控制.Instance?.清空得分押分();
        开始背景音乐(res);
        音乐管理.Instance?.特殊奖项音乐TF(false, [13], 0);
        显示彩金();
    }

    /// <summary>
    /// The background music again at a round's end, unless the round carried a special into the next one
    /// and a seat bet more than 200 coins (its bets over the points per coin).
    /// </summary>
    public void 开始背景音乐(int[] res)
    {
        if (收尾奖(特殊码(res)) && 有大额押注()) return;
        音乐管理.Instance?.开始背景音乐();
    }

    /// <summary>A seat's bets over the points per coin exceed 200 (a division by 0 counts as 0).</summary>
    internal static bool 有大额押注()
    {
        var bets = new int[押分版控制.座位数, 押分版控制.格子数];
        开奖.Instance.获取下注表(bets, null);
        var perCoin = 数据库读写.Instance.读取参数()[0];
        for (var s = 0; s < 押分版控制.座位数; s++)
        {
            long sum = 0;
            for (var g = 0; g < 押分版控制.格子数; g++) sum += bets[s, g];
            if (perCoin != 0 && sum / perCoin > 200) return true;
        }
        return false;
    }

    /// <summary>A winning number the wheel can show; an error is logged for any other.</summary>
    private bool 接受奖品(int number)
    {
        if (number >= 0 && number < 有效奖品数) return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "奖品索引超出范围：{0}，有效范围：0-{1}", number, 有效奖品数 - 1));
        return false;
    }

    private static void 显示彩金()
    {
        if (数据库读写.Instance.long安全读取文件斜杠(数据库读写.JackpotFile) is [var jackpot, ..])
            彩金类.Instance?.彩金显示((int)jackpot);
    }

    /// <summary>The special-prize code of a draw record (entry 5), −1 without one.</summary>
    public static int 特殊码(int[]? res) => res is { Length: >= 6 } ? res[5] : -1;

    /// <summary>Entry 6 of a draw record over 100 (the marker the shows pass on), 0 without it.</summary>
    private static int 标识参数(int[] res) => res.Length >= 7 ? res[6] / 100 : 0;

    private static int 颜色码(string colour) => colour switch
    {
        "red" => 1,
        "green" => 2,
        "yellow" => 3,
        _ => 0,
    };
}
