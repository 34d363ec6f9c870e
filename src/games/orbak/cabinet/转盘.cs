using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's wheel as the round clock and the scene controller drive it: the draw chain
/// <see cref="旋转到奖品()"/>, the catch-up alignment <see cref="对齐开奖状态"/>, the before-draw flag
/// <see cref="开奖前"/> and the forced reset <see cref="强制复位链"/>. This form shows a draw without turning
/// a disc: it puts the server's result straight on the result state (the winning grid announced and
/// flashing on the board, the record sheet blinking, the settlement shown), holds it while the server shows
/// the round and then closes the round. A scene singleton kept across scenes; the scene controller destroys
/// it with the game scene.
/// </summary>
public sealed class 转盘 : CabinetSingleton<转盘>
{
    /// <summary>The disc's rest angle about the vertical axis, degrees.</summary>
    public const float 复位角度 = 181f;

    /// <summary>The server's show is nearly over when SHOWING has this many seconds left or betting began.</summary>
    public const float 对齐收尾预留秒 = 6f;

    /// <summary>The result is held at most this long.</summary>
    public const float 对齐结果态保底秒 = 40f;

    /// <summary>How long a draw waits for the server's settlement of its round (at most until the show nears its end) before it settles.</summary>
    public const float 结算等待秒 = 10.5f;

    /// <summary>The disc (set with the scene); its local rotation about the vertical axis is the wheel angle.</summary>
    public SceneObject? 转盘变换;

    /// <summary>The number of prize positions; draws accept winning grids 0 to this − 1.</summary>
    public int 奖品数量 = 12;

    /// <summary>A spin is running.</summary>
    public bool 是否正在旋转;

    /// <summary>The wheel stands before a draw; false while a drawn result is shown.</summary>
    public bool 开奖前 = true;

    /// <summary>Whether the wheel stands before a draw.</summary>
    public bool 获取时间节点() => 开奖前;

    /// <summary>Marks the wheel as not spinning and before a draw, and turns the disc to its rest angle. A running show goes on.</summary>
    public void 强制复位链()
    {
        是否正在旋转 = false;
        开奖前 = true;
        if (转盘变换 is { IsDestroyed: false } disc) disc.Transform.LocalEulerAngles = new Vector3(0, 复位角度, 0);
    }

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

    /// <summary>The draw chain of the current draw record, from the result to the closing of the round.</summary>
    public IEnumerator 旋转到奖品()
    {
        var res = 开奖.Instance.申请开奖();
        var number = res.Length > 0 ? res[0] : -1;
        if (number < 0 || number >= 奖品数量)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "奖品索引超出范围：{0}，有效范围：0-{1}", number, 奖品数量 - 1));
            yield break;
        }
        var settledBefore = OrbakFeed.SettleRoundNo;
        开奖前 = false;
        音乐管理.Instance?.开动物(number);
        音乐管理.Instance?.开始胜利音乐();
        录单.Instance?.StartFlash();
        押分版控制.Instance?.StartFlash(number);
        var waitUntil = Engine.Time.Elapsed + 结算等待秒;
        yield return Wait.Until(() => OrbakFeed.SettleRoundNo != settledBefore || Engine.Time.Elapsed >= waitUntil || 已到收尾窗口(对齐收尾预留秒));
        结算.Instance?.结算分数(res);
        yield return 保持结果();
        音乐管理.Instance?.停止胜利音乐();
        押分版控制.Instance?.StopFlash(number);
        开奖前 = true;
        收尾(res);
    }

    /// <summary>
    /// The catch-up of a player who joined during the server's show: the result is shown and settled at
    /// once and held until the show is nearly over; when it already is, only the round's closing runs.
    /// </summary>
    public IEnumerator 对齐开奖状态(float 链剩余秒)
    {
        var res = 开奖.Instance.申请开奖();
        if (res.Length < 6 || res[0] < 0 || res[0] >= 奖品数量) yield break;
        var number = res[0];
        if (已到收尾窗口(对齐收尾预留秒))
        {
            开奖前 = true;
            音乐管理.Instance?.停止转灯音乐();
            音乐管理.Instance?.停止胜利音乐();
            收尾(res);
            yield break;
        }
        开奖前 = false;
        音乐管理.Instance?.开动物(number);
        结算.Instance?.结算分数(res);
        押分版控制.Instance?.StartFlash(number);
        开奖前 = true;
        倒计时.结果态保持中 = true;
        yield return 保持结果();
        音乐管理.Instance?.停止胜利音乐();
        押分版控制.Instance?.StopFlash(number);
        if (服务端在下注期()) Log.Warning("[Orbak] 收尾时已进下注期，跳过 重置转盘（下一局源链尾会归位）");
        收尾(res);
        倒计时.结果态保持中 = false;
    }

    /// <summary>Holds the shown result until the server's show is nearly over, at most <see cref="对齐结果态保底秒"/>.</summary>
    private static IEnumerator 保持结果()
    {
        var until = Engine.Time.Elapsed + 对齐结果态保底秒;
        yield return Wait.Until(() => 已到收尾窗口(对齐收尾预留秒) || Engine.Time.Elapsed >= until);
    }

    /// <summary>The round's closing: the record sheet steady, the board's wins and bets cleared, the music back, the jackpot shown.</summary>
    private void 收尾(int[] res)
    {
        录单.Instance?.StopFlash();
        if (!服务端在下注期() && 转盘变换 is { IsDestroyed: false } disc) disc.Transform.LocalEulerAngles = new Vector3(0, 复位角度, 0);
        押分版控制.Instance?.清空得分押分();
        音乐管理.Instance?.开始背景音乐();
        if (数据库读写.Instance.long安全读取文件斜杠(数据库读写.JackpotFile) is [var jackpot, ..])
            彩金类.Instance?.彩金显示((int)jackpot);
    }
}
