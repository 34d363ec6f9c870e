using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's special-prize controller. Whenever the draw chain asks (<see cref="处理特殊奖项"/>) it first
/// finishes a special carried over from the previous round; otherwise it hands the round's code to one of
/// fourteen shows and waits until that show has ended. It keeps three rolling digit displays turning until a
/// show reveals their final digits, owns the text banner, the title of each code and the spinning colour
/// wheel, and holds the carried state of the four specials whose effect reaches into the next round. Every
/// number shown comes from the server's special block and the bets on the board. Its object's children are
/// the shows' panels, addressed by child position. A scene singleton kept across scenes; the scene
/// controller destroys it with the game scene.
/// </summary>
public sealed partial class SP : CabinetSingleton<SP>
{
    public const int 特殊数 = 14, 块长 = 20, 座位数 = 押分版控制.座位数, 格子数 = 押分版控制.格子数;

    /// <summary>Children of the grid icon holder (<c>15</c>), the banner's text, the code titles.</summary>
    public const int 图标行数 = 11, 文字子 = 12, 标题子 = 13;

    /// <summary>Seconds between two rolling-digit updates.</summary>
    public const float 滚动间隔 = 0.1f;

    /// <summary>"0" to "9".</summary>
    public static readonly IReadOnlyList<string> DigitStr = [.. Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The three 幸运JP cells: children 4 (seat), 5 ("X"), 6 (multiplier digit).</summary>
    public SceneObject? XYJP;

    /// <summary>The random value below 1000 of the last rolling update.</summary>
    public int JPnum;

    /// <summary>Rolling flags of the 幸运JP cells, the 半壁江山 digits and the six 幸运彩金 digits.</summary>
    public bool[] JPR = [true, true, true];
    public bool[] BB = [true, true, true];
    public bool[] R = new bool[6];

    [NonSerialized] private List<Text?> _bbTmp = [], _jpTmp = [], _rTmp = [];
    [NonSerialized] private bool _tmpCached;

    /// <summary>Degrees per second of the colour wheel's turn.</summary>
    public float rotateSpeed = 180f;

    /// <summary>The shows' effects, addressed by child position.</summary>
    public SceneObject? 特效;

    /// <summary>The colour wheel of 颜色同中; its "color" parameter 0 red, 1 green, 2 yellow.</summary>
    public Animator? 大圆轮;

    /// <summary>The number reels, shown while they run.</summary>
    public SceneObject? 滚轮组件;

    /// <summary>Carried state: 开心30s, 大吉大利 (multiplier and two animals), 恭喜发财, 一本万利.</summary>
    public bool 开心30sb;
    public bool 大吉大利TF;
    public int 大吉大利倍数 = 1;
    public int[] 大吉大利动物 = [-1, -1];
    public bool 恭喜发财TF;
    public bool 一本万利TF;

    /// <summary>The three 半壁江山 multiplier digits: children 1 (hundreds), 2 (tens), 3 (units).</summary>
    public SceneObject? BBJS;

    /// <summary>Countdown-font objects switched by <see cref="SetCJ"/>.</summary>
    public List<SceneObject?> 倒计时字体 = [];

    /// <summary>Game time of the last rolling update.</summary>
    public float T;

    protected override void Start()
    {
        T = Now;
        Array.Fill(R, false);
        Array.Fill(JPR, true);
        Array.Fill(BB, true);
    }

    private static float Now => (float)Engine.Time.Elapsed;

    /// <summary>The show effect at child <paramref name="index"/> of <see cref="特效"/>.</summary>
    public SceneObject? 特效子(int index) => 子(特效, index);

    /// <summary>This object's child at a path of child positions, outermost first.</summary>
    public SceneObject? 子(params int[] path)
    {
        SceneObject? o = Object;
        foreach (var i in path) o = 子(o, i);
        return o;
    }

    private static SceneObject? 子(SceneObject? parent, int index) =>
        parent is { IsDestroyed: false } && index >= 0 && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static SceneObject? 子(SceneObject? parent, params int[] path)
    {
        foreach (var i in path) parent = 子(parent, i);
        return parent;
    }

    private static void 显示(SceneObject? o, bool on) => o?.SetActive(on);

    /// <summary>
    /// The dispatcher: finishes a carried special when one is set (and shows nothing else); otherwise shows the
    /// round's special code of <paramref name="res"/> (entry 5; −1 none) when someone bet, and ends when the
    /// show has ended. Without bets the board is cleared and the background music restarts.
    /// </summary>
    public IEnumerator 处理特殊奖项(int[] res)
    {
        ArgumentNullException.ThrowIfNull(res);
        var music = 音乐管理.Instance;
        if (大吉大利TF)
        {
            music?.特殊奖项音乐TF(false, [9], 0);
            大吉大利TF = false;
            显示(子(9, 1), false);
            显示(子(9, 2), false);
            foreach (var animal in 大吉大利动物)
            {
                显示(子(子(9, 1), animal), false);
                显示(子(子(9, 2), animal), false);
            }
            设高度(子(子(9, 1), 大吉大利动物[0]), 0);
            设高度(子(子(9, 1), 大吉大利动物[1]), -60);
            大吉大利动物 = [-1, -1];
            大吉大利倍数 = 1;
            玩家互动.Instance?.停止特殊限压();
            倒计时.Instance?.SetBool(false, null, false);
            yield break;
        }
        if (开心30sb)
        {
            music?.特殊奖项音乐TF(false, [8], 0);
            开心30sb = false;
            玩家互动.Instance?.停止开心30s();
            结算.Instance?.开心30s结算(res.Length > 0 ? res[0] : -1);
            int[] all = [.. Enumerable.Range(0, 座位数)];
            押分版控制.Instance?.单人StartFlash([-1], all);
            yield return Wait.Seconds(6);
            押分版控制.Instance?.单人StopFlash([-1], all);
            押分版控制.Instance?.清空得分押分();
            music?.开始背景音乐();
            yield break;
        }
        if (恭喜发财TF)
        {
            显示(子(10, 1), false);
            显示(子(10, 2), false);
            music?.特殊奖项音乐TF(false, [10], 0);
            恭喜发财TF = false;
            玩家互动.Instance?.停止特殊限压();
            yield break;
        }
        if (一本万利TF)
        {
            一本万利TF = false;
            玩家互动.Instance?.停止特殊限压();
            倒计时.Instance?.SetBool(false, null, false);
            显示(子(12, 1), false);
            yield break;
        }
        if (res.Length < 6 || res[5] == -1) yield break;
        var block = new int[块长];
        for (var k = 0; k < 块长; k++) block[k] = 5 + k < res.Length ? res[5 + k] : -1;
        if (!开奖.Instance.获取下注表(new int[座位数, 格子数], null))
        {
            押分版控制.Instance?.清空得分押分();
            music?.开始背景音乐();
            yield break;
        }
        var code = block[0];
        if (code is < 0 or >= 特殊数) yield break;
        var title = 子(15, 标题子, code);
        显示标题(title, true);
        var grid = res[0];
        yield return Run(code switch
        {
            0 => 黄金万两(block),
            1 => 幸运JP(block, grid),
            2 => 动物同中(block, grid),
            3 => 颜色同中(block, grid),
            4 => 大满贯(block, grid),
            5 => 幸运大满贯(block, grid),
            6 => 幸运彩金(block),
            7 => 开火车(block, grid),
            8 => 开心30s(block),
            9 => 大吉大利(block),
            10 => 恭喜发财(block),
            11 => 通通有奖(block),
            12 => 一本万利(block),
            _ => 半壁江山(block, res),
        });
        开奖.Instance.Iad();
        显示标题(title, false);
    }

    /// <summary>
    /// The code's title names the prize on screen for its whole show: the banner's holder (child 15), which the
    /// banner only shows while its text stands, is shown with it, and hidden again with the title unless the
    /// banner is still on.
    /// </summary>
    private void 显示标题(SceneObject? title, bool on)
    {
        显示(title, on);
        if (on) 显示(子(15), true);
        else if (子(14) is not { ActiveSelf: true }) 显示(子(15), false);
    }

    /// <summary>Shows (<paramref name="T"/>) or hides the text banner with <paramref name="文字"/>; with <paramref name="yes"/> false the text is first moved to its height.</summary>
    public void 激活文字(string 文字, bool T, bool yes)
    {
        var text = 子(15, 文字子);
        if (!yes) 设高度(text, T ? -20 : -24);
        if (T)
        {
            显示(子(14), true);
            显示(子(15), true);
            写(text, 文字);
        }
        else
        {
            显示(子(14), false);
            写(text, "");
            显示(子(15), false);
        }
    }

    /// <summary>Shows or hides child 1 of each of the first four countdown-font objects.</summary>
    public void SetCJ(bool T)
    {
        for (var i = 0; i < 4 && i < 倒计时字体.Count; i++) 显示(子(倒计时字体[i], 1), T);
    }

    /// <summary>The rolling displays' texts, looked up once; on a failure one warning and no rolling digit is written again.</summary>
    public void CacheRollingTmps()
    {
        if (_tmpCached) return;
        _tmpCached = true;
        try
        {
            if (BBJS is { IsDestroyed: false } bb) _bbTmp = [.. new[] { 1, 2, 3 }.Select(i => 文本(子(bb, i)))];
            if (XYJP is { IsDestroyed: false } jp) _jpTmp = [.. new[] { 4, 5, 6 }.Select(i => 文本(子(jp, i)))];
            _rTmp = [.. Enumerable.Range(0, 6).Select(i => 文本(彩金位(i)) ?? throw new InvalidOperationException("幸运彩金 digit " + i + " has no text"))];
        }
        catch (Exception e)
        {
            Log.Warning("[Orbak] " + e.Message);
            _bbTmp = [];
            _jpTmp = [];
            _rTmp = [];
        }
    }

    protected override void Update()
    {
        if (大圆轮 is { IsDestroyed: false } wheel && wheel.Object.ActiveInHierarchy && 子(wheel.Object, 1) is { } disc)
        {
            disc.Transform.Rotate(new System.Numerics.Vector3(0, rotateSpeed * Engine.Time.DeltaTime, 0));
        }
        if (Now - T <= 滚动间隔) return;
        CacheRollingTmps();
        JPnum = 全局随机.Next(1000);
        var a = 全局随机.Next(1000000);
        int[] three = [JPnum % 10, JPnum / 10 % 10, JPnum / 100 % 10];
        for (var k = 0; k < 3; k++)
        {
            if (BB[k] && k < _bbTmp.Count) 写(_bbTmp[k], DigitStr[three[k]]);
            if (JPR[k] && k < _jpTmp.Count) 写(_jpTmp[k], DigitStr[three[2 - k]]);
        }
        for (var k = 0; k < 6; k++)
        {
            if (R[k] && k < _rTmp.Count) 写(_rTmp[k], DigitStr[a / Pow10(5 - k) % 10]);
        }
        T = Now;
    }

    /// <summary>Digit <paramref name="i"/> (0 the hundred-thousands) of the 幸运彩金 display.</summary>
    private SceneObject? 彩金位(int i) => 子(6, 0, 0, 1, i);

    private static int Pow10(int n)
    {
        var p = 1;
        for (var i = 0; i < n; i++) p *= 10;
        return p;
    }

    private static Text? 文本(SceneObject? o) => o is { IsDestroyed: false } ? o.GetComponent<Text>() : null;

    private static void 写(SceneObject? o, string value) => 写(文本(o), value);

    private static void 写(Text? text, string value)
    {
        if (text is { IsDestroyed: false }) text.Value = value;
    }

    private static void 设高度(SceneObject? o, float y)
    {
        if (o is not { IsDestroyed: false }) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = p with { Y = y };
    }
}
