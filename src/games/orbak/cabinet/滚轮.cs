using System.Collections;
using System.Globalization;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The three number reels of the lucky-seat shows. A reel's state is its strip's local height: it scrolls
/// down by <see cref="v"/> each frame while its <see cref="转动"/> flag is set, wrapping within its cycle, and
/// a stop eases it onto the cell of the lucky seat (reels 0 and 2) or of the prize's symbol (reel 1). Also
/// holds the engine's target frame rate at 60, since the scrolling moves a fixed step per frame.
/// A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 滚轮 : CabinetSingleton<滚轮>
{
    /// <summary>The bottom of a strip's visible range; a height below it is raised by the strip's cycle.</summary>
    public const float 范围最小值 = 100;

    /// <summary>The scroll step of a reel at full speed, height units per frame.</summary>
    public const float 全速 = 20;

    private const int 帧率 = 60;

    /// <summary>The reel strips 0, 1, 2.</summary>
    public SceneObject?[] 滚轮组 = new SceneObject?[3];

    /// <summary>A reel scrolls each frame while its flag is set.</summary>
    public bool[] 转动 = new bool[3];

    /// <summary>Scroll step of each reel, height units per frame.</summary>
    public float[] v = new float[3];

    /// <summary>Seat number 1..8 to strip height, reels 0 and 2.</summary>
    public Dictionary<int, int> dict02 = new()
    {
        [1] = 1200, [2] = 150, [3] = 300, [4] = 450, [5] = 600, [6] = 750, [7] = 900, [8] = 1050,
    };

    /// <summary>Symbol to strip height, reel 1; the special codes 5 and 6 are the real stops.</summary>
    public Dictionary<int, int> dict1 = new()
    {
        [1] = 750, [2] = 300, [3] = 150, [4] = 900, [5] = 450, [6] = 600,
    };

    /// <summary>The height cycle of a reel: 1200 for reels 0 and 2, 1050 for reel 1.</summary>
    public static float 范围(int 索引) => 索引 == 1 ? 1050 : 1200;

    protected override void Start() => 全速转动();

    protected override void Update()
    {
        if (Engine.Time.TargetFrameRate != 帧率) Engine.Time.TargetFrameRate = 帧率;
        for (var i = 0; i < 3; i++)
        {
            if (!转动[i] || 滚轮组[i] is not { IsDestroyed: false }) continue;
            var h = 高度(i) - v[i];
            if (h < 范围最小值) h += 范围(i);
            设高度(i, h);
        }
    }

    /// <summary>The strip height of reel <paramref name="索引"/> (0 without a strip).</summary>
    public float 高度(int 索引) => 滚轮组[索引] is { IsDestroyed: false } strip ? strip.Transform.LocalPosition.Y : 0;

    private void 设高度(int 索引, float h)
    {
        if (滚轮组[索引] is not { IsDestroyed: false } strip) return;
        var p = strip.Transform.LocalPosition;
        strip.Transform.LocalPosition = p with { Y = h };
    }

    private void 全速转动()
    {
        for (var i = 0; i < 3; i++)
        {
            转动[i] = true;
            v[i] = 全速;
        }
    }

    /// <summary>
    /// Stops the reels on the lucky seat (entry 1 of the special block <paramref name="SP"/>) and the code's
    /// symbol (entry 0, 5 or 6), one reel every 2 s; 8 s in all. A seat outside 0..7 ends it at once,
    /// the reels still scrolling.
    /// </summary>
    public IEnumerator 停止滚轮(int[] SP)
    {
        全速转动();
        var targets = new float[3];
        if (SP is { Length: > 0 } && SP[0] is 5 or 6)
        {
            if (SP.Length < 2 || SP[1] is < 0 or > 7) yield break;
            targets[0] = targets[2] = dict02[SP[1] + 1];
            targets[1] = dict1[SP[0]];
        }
        yield return 依次停止(targets);
    }

    /// <summary>The same stop on randomly drawn cells: any seat on reels 0 and 2, symbol 2 or 3 on reel 1.</summary>
    public IEnumerator 假停止滚轮()
    {
        全速转动();
        float[] targets = [dict02[1 + 全局随机.Next(8)], dict1[2 + 全局随机.Next(2)], dict02[1 + 全局随机.Next(8)]];
        yield return 依次停止(targets);
    }

    private IEnumerator 依次停止(float[] targets)
    {
        音乐管理.Instance?.特殊奖项音乐TF(true, [14], 0);
        yield return Wait.Seconds(2);
        StartRoutine(停止单个滚轮(0, targets[0], 3));
        yield return Wait.Seconds(2);
        StartRoutine(停止单个滚轮(1, targets[1], 2.5f));
        yield return Wait.Seconds(2);
        StartRoutine(停止单个滚轮(2, targets[2], 2));
        yield return Wait.Seconds(2);
        for (var i = 0; i < 3; i++) 转动[i] = false;
        音乐管理.Instance?.特殊奖项音乐TF(false, [14], 0);
    }

    /// <summary>
    /// Eases reel <paramref name="索引"/> down onto strip height <paramref name="目标位置"/> within
    /// <paramref name="减速时间"/> seconds (at least 1), slowing as it nears it.
    /// </summary>
    public IEnumerator 停止单个滚轮(int 索引, float 目标位置, float 减速时间)
    {
        var 范围值 = 范围(索引);
        var 起始位置 = 高度(索引);
        var 正向距离 = 起始位置 - 目标位置;
        if (正向距离 < 0) 正向距离 += 范围值;
        if (Math.Abs(正向距离) < 0.5f)
        {
            v[索引] = 0;
            设高度(索引, 目标位置);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "滚轮{0}已在目标位置: {1}, 目标: {2}", 索引, 起始位置, 目标位置));
            yield break;
        }
        var 实际减速时间 = Math.Max(减速时间, 1f);
        var 已用时间 = 0f;
        while (已用时间 < 实际减速时间)
        {
            已用时间 += Engine.Time.DeltaTime;
            var t = 已用时间 / 实际减速时间;
            var u = 1 - Math.Min(t, 1);
            var h = 起始位置 - 正向距离 * (1 - u * u * u);
            if (h < 范围最小值) h += 范围值;
            设高度(索引, h);
            yield return null;
        }
        v[索引] = 0;
        设高度(索引, 目标位置);
    }
}
