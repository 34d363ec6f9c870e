using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's wheel: a disc of 24 coloured lights under a fixed pointer, with the animals and their base
/// in the middle turning against it. The server decides the winning grid; the wheel only shows it: which
/// light of the winning colour the disc stops on (with a near-miss rule), how the disc and the animals turn,
/// how the winning figure hops onto the stage and back, how the lights are shuffled and shown again after a
/// round, and how the wheel is reset. The draw chains that run these steps in order are in the other part of
/// this class. A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed partial class 转盘 : CabinetSingleton<转盘>
{
    /// <summary>The animal of a grid: grids 0–2 are lions, 3–5 pandas, 6–8 monkeys, 9 and above rabbits.</summary>
    public enum 动物类型
    {
        兔子 = 0,
        猴子 = 1,
        熊猫 = 2,
        狮子 = 3,
    }

    /// <summary>The disc's rest angle about the vertical axis, degrees.</summary>
    public const float 复位角度 = 181f;

    /// <summary>The light positions the spin counts in.</summary>
    public const int 灯位数 = 24;

    /// <summary>A figure's hop onto the stage or back, seconds.</summary>
    public const float 跳跃秒 = 1.5f;

    /// <summary>The wait after each light shown again by the shuffle, seconds.</summary>
    public const float 亮灯间隔 = 0.1f;

    /// <summary>The integer parameter of the light-colour animator: 0 idle, 1 red, 2 green, 3 yellow, 4 spinning.</summary>
    public const string 颜色参数 = "color";

    /// <summary>Where a winning figure stands while the result is shown, in its group's space.</summary>
    public static readonly Vector3 舞台位置 = new(-0.25f, 3.35f, 0);

    /// <summary>The measured angle of each light position, degrees; the spin corrects its stop to the nearest one.</summary>
    public static readonly float[] 灯角度表 =
    [
        181.0f, 195.4f, 209.8f, 224.0f, 238.5f, 253.3f, 268.0f, 283.2f, 298.5f, 313.7f, 329.0f, 344.6f,
        0.5f, 15.8f, 31.5f, 47.0f, 62.7f, 78.0f, 93.4f, 108.0f, 123.0f, 137.8f, 152.3f, 166.5f,
    ];

    private static readonly string[] 颜色名 = ["red", "green", "yellow"];

    /// <summary>The disc (set with the scene); its local rotation about the vertical axis is the wheel angle.</summary>
    public SceneObject? 转盘变换;

    /// <summary>The lights' parent, one child per light, each with a mesh renderer and an animator playing its win light.</summary>
    public SceneObject? 灯;

    /// <summary>The pointer; its children are indicators, shown while the wheel is open but the last.</summary>
    public SceneObject? 指针;

    /// <summary>The animals and their base in the middle, turned against the disc by the spin.</summary>
    public SceneObject? 动物与底座;

    /// <summary>Shown while the wheel is open for a draw.</summary>
    public SceneObject? 转盘特效;

    /// <summary>The object whose animator's "color" parameter selects the light colour scene.</summary>
    public SceneObject? 灯光颜色;

    /// <summary>Element 0: one child per animal type, each holding six figures (0–3 marker 0, 4 and 5 markers 1 and 2); child 1 of a figure is its glow.</summary>
    public SceneObject?[] 动物特效 = [];

    /// <summary>The number of prize positions; the spin turns 360 / this per position.</summary>
    public int 奖品数量 = 12;

    /// <summary>The disc's default spin time, seconds.</summary>
    public float 旋转持续时间 = 4.5f;

    /// <summary>Full laps before the stop.</summary>
    public int 最小旋转圈数 = 3;

    /// <summary>A spin runs (from its start to the disc's stop).</summary>
    public bool 是否正在旋转;

    /// <summary>The wheel stands before a draw; false while a drawn result is shown.</summary>
    public bool 开奖前 = true;

    /// <summary>The pose of the figure last moved onto the stage, to move it back.</summary>
    public Vector3 原始位置;

    public float 原始旋转Y;

    /// <summary>The figure chosen by the last spin.</summary>
    public int Sy;

    /// <summary>The hold limits of the catch-up alignment, seconds.</summary>
    public float 对齐结果态保底秒 = 40f, 对齐收尾预留秒 = 6f;

    [NonSerialized] private int[] _序列缓存 = [];
    [NonSerialized] private readonly List<int> _候选索引 = new(灯位数);
    [NonSerialized] private readonly List<int> _候选右色 = new(灯位数);
    [NonSerialized] private readonly List<int> _JS候选 = new(灯位数);
    [NonSerialized] private readonly int[,] _BET缓存 = new int[押分版控制.座位数, 押分版控制.格子数];

    /// <summary>The winning numbers the draw chains accept: 0 to this − 1 (a prize position that is also a grid of the board).</summary>
    public int 有效奖品数 => Math.Min(奖品数量, 押分版控制.格子数);

    /// <summary>The wheel angle: the disc's local rotation about the vertical axis, degrees.</summary>
    public float 当前角度 => 转盘变换 is { IsDestroyed: false } disc ? disc.Transform.LocalEulerAngles.Y : 复位角度;

    protected override void Start()
    {
        if (转盘变换 is not { IsDestroyed: false })
        {
            Log.Warning("未指定转盘变换，使用当前物体的Transform");
            转盘变换 = Object;
        }
        显示指针子物体(false, all: true);
        设置灯光颜色(0);
    }

    /// <summary>Whether the wheel stands before a draw.</summary>
    public bool 获取时间节点() => 开奖前;

    /// <summary>The animal of a grid.</summary>
    public static 动物类型 动物Of(int grid) => grid switch
    {
        <= 2 => 动物类型.狮子,
        <= 5 => 动物类型.熊猫,
        <= 8 => 动物类型.猴子,
        _ => 动物类型.兔子,
    };

    /// <summary>The colour of a light from its first shared material's name: 2 yellow ("黄"), 1 green ("绿"), 0 red; −1 without a material.</summary>
    public static int 灯色(MeshRenderer? renderer)
    {
        if (renderer?.SharedMaterial is not { } material) return -1;
        if (material.Name.Contains('黄', StringComparison.Ordinal)) return 2;
        return material.Name.Contains('绿', StringComparison.Ordinal) ? 1 : 0;
    }

    /// <summary>
    /// Decodes a winning grid: its colour name, the light to stop on, its animal, and, with a special prize,
    /// a marker 1 or 2 drawn at random (else <paramref name="动物标识值"/> stays).
    /// </summary>
    public void 解析(int number, int special, out int 奖品索引, ref int 动物类型值, ref int 动物标识值, ref string 颜色)
    {
        var colour = ((number % 3) + 3) % 3;
        颜色 = 颜色名[colour];
        奖品索引 = GetIdx(colour);
        动物类型值 = (int)动物Of(number);
        if (special != -1) 动物标识值 = 全局随机.Next(1, 3);
    }

    /// <summary>
    /// The light to stop on for a colour: mostly any light of that colour; in 21 draws of 100 one whose right
    /// neighbour has the colour most bet on the board, when that is another colour.
    /// </summary>
    public int GetIdx(int color)
    {
        var n = 灯?.ChildCount ?? 0;
        if (_序列缓存.Length < n) _序列缓存 = new int[n];
        for (var i = 0; i < n; i++) _序列缓存[i] = 灯色(灯!.GetChild(i).GetComponent<MeshRenderer>());
        _候选索引.Clear();
        _候选右色.Clear();
        for (var i = 0; i < n; i++)
        {
            if (_序列缓存[i] != color) continue;
            _候选索引.Add(i);
            _候选右色.Add(_序列缓存[(i + 1) % n]);
        }
        if (_候选索引.Count == 0)
        {
            Log.Error("[Orbak] 转盘上没有颜色 " + color + " 的灯");
            return 0;
        }
        var r = 全局随机.Next(100);
        if (r >= 21) return _候选索引[全局随机.Next(_候选索引.Count)];
        Array.Clear(_BET缓存);
        开奖.Instance.获取下注表(_BET缓存, null);
        var sums = new long[3];
        for (var s = 0; s < _BET缓存.GetLength(0); s++)
            for (var g = 0; g < _BET缓存.GetLength(1); g++)
                sums[g % 3] += _BET缓存[s, g];
        var most = 0;
        for (var c = 1; c < 3; c++)
        {
            if (sums[c] > sums[most]) most = c;
        }
        _JS候选.Clear();
        for (var k = 0; k < _候选索引.Count; k++)
        {
            if (_候选右色[k] == most) _JS候选.Add(_候选索引[k]);
        }
        if (most != color && _JS候选.Count > 0) return _JS候选[全局随机.Next(_JS候选.Count)];
        return _候选索引[全局随机.Next(_候选索引.Count)];
    }

    /// <summary>The correction to the nearest measured light angle closer than 20 degrees (no wrap at 360); 0 when none is.</summary>
    public float 获取误差(float Ag)
    {
        var kept = float.NaN;
        var nearest = 20f;
        foreach (var e in 灯角度表)
        {
            var d = MathF.Abs(e - Ag);
            if (d < nearest)
            {
                nearest = d;
                kept = e;
            }
        }
        return float.IsNaN(kept) ? 0 : kept - Ag;
    }

    /// <summary>The stop of a spin as the spin computes it: laps, disc travel, the disc's end and the travel's angle.</summary>
    public (int Laps, float Travel, float Ag, float End) 停止角(int 索引, float start, float 时长)
    {
        var p = ((灯位数 - 索引) % 灯位数 + 灯位数) % 灯位数;
        var laps = 最小旋转圈数;
        if (时长 >= 0 && 旋转持续时间 > 0.01f) laps = Math.Max(1, (int)MathF.Round(时长 * 最小旋转圈数 / 旋转持续时间, MidpointRounding.ToEven));
        var travel = 360f / 奖品数量 * p + laps * 360f;
        var ag = travel % 360f;
        return (laps, travel, ag, start + travel - 获取误差(ag));
    }

    /// <summary>
    /// Where the middle stops: it turns backwards from <paramref name="a0"/> by more than whole laps and the
    /// figure's offset and stops at (offset + Ag) mod 360.
    /// </summary>
    public static float 中心终点(float a0, float offset, float ag, int laps)
    {
        var m = Mod360(a0);
        var h = Math.Max(laps - 2, 0) * 360f + offset + Mod360(ag) + (360f - m);
        return a0 - (h + 360f - (2 * h % 360f));
    }

    /// <summary>
    /// Spins the disc to light <paramref name="索引"/> and turns the middle against it: ease-out over the disc
    /// time (4.5 s by default), ease-in-out over the middle's time (10.5 s by default); <paramref name="时长"/>
    /// below 0 takes the defaults, 0 places both at once. The winning light plays once the disc stops.
    /// </summary>
    public IEnumerator 旋转到目标(int 索引, int 动物, int 动物标识, float 时长)
    {
        是否正在旋转 = true;
        var disc = (转盘变换 is { IsDestroyed: false } d ? d : Object).Transform;
        var start = disc.LocalEulerAngles.Y;
        if (MathF.Abs(最短差(start, 复位角度)) > 0.5f)
        {
            disc.LocalEulerAngles = new Vector3(0, 复位角度, 0);
            start = 复位角度;
        }
        var (laps, _, ag, end) = 停止角(索引, start, 时长);
        var discTime = 时长 >= 0 ? 时长 : 旋转持续时间;
        var centreTime = 时长 >= 0 ? 时长 : 旋转持续时间 + 6;
        var centre = 动物与底座 is { IsDestroyed: false } c ? c.Transform : null;
        var a0 = centre?.LocalEulerAngles.Y ?? 0f;
        var centreEnd = 0f;
        if (映射变换.Instance?.偏移(动物, 动物标识) is { Count: > 0 } offsets)
        {
            var k = 全局随机.Next(offsets.Count);
            Sy = k;
            centreEnd = 中心终点(a0, offsets[k], ag, laps);
        }
        if (discTime <= 0.001f || centreTime <= 0.001f)
        {
            disc.LocalEulerAngles = new Vector3(0, end, 0);
            if (centre is not null) centre.LocalEulerAngles = new Vector3(0, centreEnd, 0);
            旋转完成(索引);
            yield break;
        }
        var elapsed = 0f;
        var stopped = false;
        while (true)
        {
            elapsed += Engine.Time.DeltaTime;
            if (elapsed >= centreTime)
            {
                disc.LocalEulerAngles = new Vector3(0, end, 0);
                if (centre is not null) centre.LocalEulerAngles = new Vector3(0, centreEnd, 0);
                if (!stopped) 旋转完成(索引);
                yield break;
            }
            var u = 1 - Math.Min(elapsed / discTime, 1f);
            var e = 1 - u * u * u;
            var s = (1 - MathF.Cos(MathF.PI * Math.Min(elapsed / centreTime, 1f))) / 2;
            disc.LocalEulerAngles = new Vector3(0, start + e * (end - start), 0);
            if (centre is not null) centre.LocalEulerAngles = new Vector3(0, a0 + s * (centreEnd - a0), 0);
            if (!stopped && e >= 1)
            {
                stopped = true;
                旋转完成(索引);
            }
            yield return null;
        }
    }

    private void 旋转完成(int 索引)
    {
        是否正在旋转 = false;
        if (灯 is { IsDestroyed: false } lights && 索引 >= 0 && 索引 < lights.ChildCount && lights.GetChild(索引).GetComponent<Animator>() is { } win)
        {
            win.Enabled = true;
        }
    }

    /// <summary>
    /// Switches the win lights on (<paramref name="开启"/>) and hops the winning figure onto the stage, its glow on
    /// after the hop; or switches them off, the glow off first, and hops the figure back. <paramref name="SD"/>
    /// leaves the record sheet alone. <paramref name="special"/> is not read.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public IEnumerator 亮起特效控制(int 动物类型值, int special, int 动物标识值, string 颜色, bool 开启, int Number, bool SD)
    {
        var board = 押分版控制.Instance;
        if (开启)
        {
            设置灯光颜色(颜色 switch { "red" => 1, "green" => 2, "yellow" => 3, _ => 0 });
            if (录单.Instance is { IsDestroyed: false } record) record.Run(record.升起录单框());
            board?.收放押分版(8, 1);
            board?.StartFlash(Number);
            if (!SD) 录单.Instance?.StartFlash();
        }
        else
        {
            board?.StopFlash(Number);
            if (!SD) 录单.Instance?.StopFlash();
        }
        if (获取图形(动物类型值, 动物标识值) is not { } figure) yield break;
        if (开启)
        {
            原始位置 = figure.Transform.LocalPosition;
            原始旋转Y = figure.Transform.EulerAngles.Y;
            var turn = 动物标识值 is 1 or 2 && 动物类型值 == (int)动物类型.狮子 ? 250f : 0f;
            yield return 抛物线移动到目标(figure, 舞台位置, turn);
            光晕(figure, true);
        }
        else
        {
            光晕(figure, false);
            yield return 抛物线移动到目标(figure, 原始位置, 原始旋转Y);
        }
    }

    /// <summary>The figure of an animal and marker: figure <see cref="Sy"/> for marker 0, figure marker + 3 for markers 1 and 2; none otherwise.</summary>
    public SceneObject? 获取图形(int 动物类型值, int 动物标识值)
    {
        if (动物特效.Length == 0 || 动物特效[0] is not { IsDestroyed: false } root) return null;
        var group = 子物体(root, 动物类型值);
        return 动物标识值 switch
        {
            0 => 子物体(group, Sy),
            1 or 2 => 子物体(group, 动物标识值 + 3),
            _ => null,
        };
    }

    private static void 光晕(SceneObject figure, bool on) => 子物体(figure, 1)?.SetActive(on);

    /// <summary>A hop of 1.5 s along an arc one unit high to a local position, turning to a world angle about the vertical axis.</summary>
    public IEnumerator 抛物线移动到目标(SceneObject 物体, Vector3 目标位置, float 目标旋转Y)
    {
        ArgumentNullException.ThrowIfNull(物体);
        var t = 物体.Transform;
        var from = t.LocalPosition;
        var y0 = t.EulerAngles.Y;
        var turn = 最短差(y0, 目标旋转Y);
        var elapsed = 0f;
        while (elapsed < 跳跃秒)
        {
            elapsed += Engine.Time.DeltaTime;
            var k = Math.Clamp(elapsed / 跳跃秒, 0f, 1f);
            if (物体.IsDestroyed) yield break;
            t.LocalPosition = from + k * (目标位置 - from) + new Vector3(0, 4 * k * (1 - k), 0);
            t.EulerAngles = new Vector3(0, y0 + k * turn, 0);
            if (elapsed >= 跳跃秒) break;
            yield return null;
        }
        if (物体.IsDestroyed) yield break;
        t.LocalPosition = 目标位置;
        t.EulerAngles = new Vector3(0, 目标旋转Y, 0);
    }

    /// <summary>Opens the wheel for a draw (<paramref name="开or关"/> false) or closes it: the effect and the indicators follow, the win lights stop.</summary>
    public IEnumerator 开关(bool 开or关)
    {
        var open = !开or关;
        转盘特效?.SetActive(open);
        显示指针子物体(open, all: false);
        foreach (var light in 灯子物体())
        {
            if (light.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        }
        if (open)
        {
            if (录单.Instance is { IsDestroyed: false } record) record.Run(record.隐藏录单框());
            押分版控制.Instance?.收放押分版(8, 0);
        }
        yield break;
    }

    /// <summary>
    /// Shuffles which light has which colour (the colour counts stay) and shows the lights again one by one,
    /// 0.1 s apart.
    /// </summary>
    public IEnumerator 打乱并依次显示()
    {
        if (灯 is not { IsDestroyed: false, ChildCount: > 0 } lights)
        {
            Log.Error("父物体为空或没有子物体！");
            yield break;
        }
        var renderers = new List<MeshRenderer>(lights.ChildCount);
        var lists = new List<Material[]>(lights.ChildCount);
        foreach (var light in lights.Children.ToArray())
        {
            if (light.GetComponent<MeshRenderer>() is not { } renderer)
            {
                Log.Warning("子物体 " + light.Name + " 没有MeshRenderer，已跳过");
                continue;
            }
            renderers.Add(renderer);
            lists.Add(renderer.SharedMaterials);
            renderer.Enabled = false;
            light.SetActive(false);
        }
        for (var n = lists.Count; n >= 2; n--)
        {
            var k = Random.Shared.Next(n);
            (lists[n - 1], lists[k]) = (lists[k], lists[n - 1]);
        }
        for (var i = 0; i < renderers.Count; i++) renderers[i].SharedMaterials = lists[i];
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed) continue;
            renderer.Enabled = true;
            renderer.Object.SetActive(true);
            yield return Wait.Seconds(亮灯间隔);
        }
    }

    /// <summary>Hides the pointer's indicators and turns the disc to its rest angle; refused while a spin runs.</summary>
    public void 重置转盘()
    {
        if (是否正在旋转)
        {
            Log.Warning("转盘正在旋转中，无法重置");
            return;
        }
        显示指针子物体(false, all: true);
        if (转盘变换 is { IsDestroyed: false } disc) disc.Transform.LocalEulerAngles = new Vector3(0, 复位角度, 0);
    }

    /// <summary>Every light's renderer on and every light shown.</summary>
    public void 灯全部复位()
    {
        foreach (var light in 灯子物体())
        {
            if (light.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
            light.SetActive(true);
        }
    }

    /// <summary>Marks the wheel as not spinning and before a draw, and turns the disc to its rest angle. A running show goes on.</summary>
    public void 强制复位链()
    {
        是否正在旋转 = false;
        开奖前 = true;
        if (转盘变换 is { IsDestroyed: false } disc) disc.Transform.LocalEulerAngles = new Vector3(0, 复位角度, 0);
    }

    /// <summary>The light-colour scene: 0 idle, 1 red, 2 green, 3 yellow, 4 spinning.</summary>
    public void 设置灯光颜色(int value) => 灯光颜色?.GetComponent<Animator>()?.SetInteger(颜色参数, value);

    private IEnumerable<SceneObject> 灯子物体() =>
        灯 is { IsDestroyed: false } lights ? lights.Children.Where(l => !l.IsDestroyed).ToArray() : [];

    private void 显示指针子物体(bool on, bool all)
    {
        if (指针 is not { IsDestroyed: false } pointer) return;
        var count = all ? pointer.ChildCount : pointer.ChildCount - 1;
        for (var i = 0; i < count; i++) pointer.GetChild(i).SetActive(on);
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (−180, 180] degrees.</summary>
    public static float 最短差(float from, float to)
    {
        var d = Mod360(to - from);
        return d > 180 ? d - 360 : d;
    }

    public static float Mod360(float angle)
    {
        var m = angle % 360f;
        return m < 0 ? m + 360f : m;
    }

    private static SceneObject? 子物体(SceneObject? parent, int index) =>
        parent is { IsDestroyed: false } && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;
}
