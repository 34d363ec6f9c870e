using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's round clock, driven only by the server's round states: it shows the betting countdown as
/// sprite digits on the four countdown displays, stops the music and ticks in the last two seconds while the
/// digits pulse, and starts the wheel's two draw shows: the whole draw chain when a draw result arrives and
/// the catch-up alignment when the player joins in the middle of a draw. While a show runs
/// <see cref="DrawChainRunning"/> is set. It also holds the sprite-number text conversions of every counter
/// of the cabinet. A scene singleton kept across scenes; the scene controller destroys it with the game scene.
/// </summary>
public sealed class 倒计时 : CabinetSingleton<倒计时>
{
    /// <summary>A catch-up that comes this many milliseconds or less after the draw began plays the whole chain.</summary>
    public const long 整链补演毫秒 = 2000;

    /// <summary>Set when the type is first used and never cleared: the clock never counts down by itself.</summary>
    public static bool ServerDriven { get; private set; } = true;

    /// <summary>A draw show (the whole chain or the catch-up alignment) is running.</summary>
    public static bool DrawChainRunning;

    /// <summary>The catch-up alignment holds the drawn result on the wheel.</summary>
    public static bool 结果态保持中;

    /// <summary>Seconds shown when the countdown is armed again after a draw chain, and at start (set with the scene).</summary>
    public float totalTime = 30;

    /// <summary>The countdown digit texts (set with the scene).</summary>
    public List<Text?> 时间 = new();

    /// <summary>The four countdown displays (set with the scene): child 0 the counting face, child 2 the waiting face.</summary>
    public List<SceneObject?> 倒计时字体 = new();

    public float currentTime;
    public bool isCounting = true;
    public float minScale = 1f, maxScale = 1.5f, scaleCycle = 1f;

    /// <summary>The last-bets threshold in seconds.</summary>
    public float 最后押注时间 = 2f;

    public bool hasStoppedBGM;
    public int lastSoundSecond = -1;

    [NonSerialized] private int[] _lastShownSec = [];
    [NonSerialized] private List<Vector3> 原始尺寸 = new();
    [NonSerialized] private float _lastPulseScale = 1f;

    /// <summary>The odds override armed by 大吉大利 (multiplier and two animals in <see cref="S"/>) and 一本万利.</summary>
    public bool djdl, ybwl;
    public int[] S = [-1, -1, -1];

    public float CurrentTime => currentTime;

    public bool IsCounting => isCounting;

    protected override void Awake()
    {
        if (!BecomeInstance()) return;
        DrawChainRunning = false;
        结果态保持中 = false;
    }

    protected override void Start()
    {
        音乐管理.Instance?.开始背景音乐();
        currentTime = totalTime;
        for (var i = 0; i < 4 && i < 倒计时字体.Count; i++) 倒计时字体[i]?.SetActive(true);
        原始尺寸 = 时间.Select(t => t is { IsDestroyed: false } ? t.Transform.LocalScale : Vector3.One).ToList();
        _lastShownSec = new int[时间.Count];
        StartRoutine(初始化());
    }

    private static IEnumerator 初始化()
    {
        yield return null;
        押分版控制.Instance?.更新倍率(0, null);
    }

    /// <summary>True while more than the last-bets threshold is shown.</summary>
    public bool 是否允许下注() => currentTime > 最后押注时间;

    /// <summary>
    /// The server's round state: BETTING (0) shows the remaining whole seconds, rounded up, with the counting
    /// faces; any other state hides the digits (keeping their value) and shows the waiting faces.
    /// </summary>
    public void ServerSync(int state, float remainSec)
    {
        if (!ServerDriven) return;
        if (state != 0)
        {
            isCounting = false;
            Faces(counting: false, activate: false);
            return;
        }
        isCounting = true;
        hasStoppedBGM = false;
        lastSoundSecond = -1;
        Faces(counting: true, activate: true);
        currentTime = MathF.Ceiling(remainSec);
    }

    /// <summary>Shows the current draw: the whole draw chain of the wheel, then the countdown armed again.</summary>
    public void ServerTriggerDraw()
    {
        if (!ServerDriven) return;
        isCounting = false;
        Faces(counting: false, activate: false);
        StartRoutine(ExecuteDrawAndCallback());
    }

    /// <summary>
    /// Catches a player up who joined after the draw began: the whole chain when less than 2 s have passed
    /// (or without a wheel), else the wheel is aligned at once to the result for the chain seconds left.
    /// </summary>
    public void ServerCatchUp(long elapsedMs, int chainSec)
    {
        if (!ServerDriven) return;
        isCounting = false;
        Faces(counting: false, activate: false);
        if (elapsedMs < 整链补演毫秒 || 转盘.Instance is null)
        {
            Orbak_Game_Main.Diag("[catchup] elapsed=" + elapsedMs.ToString(CultureInfo.InvariantCulture) + "ms → 整链补演（链几乎没演，与正常开奖同帧）");
            ServerTriggerDraw();
            return;
        }
        var x = elapsedMs / 1000f;
        Orbak_Game_Main.Diag("[catchup] elapsed=" + x.ToString("0.0", CultureInfo.InvariantCulture) + "s/链" + chainSec.ToString(CultureInfo.InvariantCulture) +
                             "s → 对齐开奖状态（不重演动画：瞬时定位到本局结果 + 结算 + 亮起，保持到下一局下注再做基线复位）");
        StartRoutine(ExecuteCatchUpDraw(链剩余秒(elapsedMs, chainSec)));
    }

    /// <summary>The chain seconds a catch-up has left: −1 when the server gave no length, else the length less the time gone, at least 0.</summary>
    public static float 链剩余秒(long elapsedMs, int chainSec) => chainSec <= 0 ? -1f : MathF.Max(chainSec - elapsedMs / 1000f, 0f);

    private IEnumerator ExecuteDrawAndCallback()
    {
        DrawChainRunning = true;
        try
        {
            if (转盘.Instance is { } wheel) yield return wheel.旋转到奖品();
        }
        finally
        {
            DrawChainRunning = false;
        }
        yield return StartCountdown();
    }

    private IEnumerator StartCountdown()
    {
        var board = 押分版控制.Instance;
        board?.更新倍率(0, null);
        if (djdl) board?.更新倍率(S[0], [S[1], S[2]]);
        if (ybwl) board?.更新倍率(-8, [S[1], S[2]]);
        isCounting = true;
        currentTime = totalTime;
        for (var i = 0; i < 4 && i < 倒计时字体.Count; i++) Face(倒计时字体[i], counting: true);
        yield break;
    }

    private static IEnumerator ExecuteCatchUpDraw(float 链剩余秒)
    {
        DrawChainRunning = true;
        try
        {
            if (转盘.Instance is { } wheel) yield return wheel.对齐开奖状态(链剩余秒);
        }
        finally
        {
            DrawChainRunning = false;
            结果态保持中 = false;
        }
    }

    /// <summary>Arms the odds override of the coming round: 大吉大利 with {multiplier, animal, animal}, 一本万利, or neither.</summary>
    public void SetBool(bool T, int[]? SS, bool Tt)
    {
        djdl = T;
        ybwl = Tt;
        if (T && SS is { Length: >= 3 }) S = [SS[0], SS[1], SS[2]];
        else S = [-1, -1, -1];
    }

    protected override void Update()
    {
        for (var i = 0; i < 时间.Count; i++)
        {
            if (时间[i] is not { IsDestroyed: false } text) continue;
            var shown = isCounting && currentTime > 0;
            if (text.Enabled != shown) text.Enabled = shown;
            if (i >= _lastShownSec.Length) continue;
            if (!shown)
            {
                _lastShownSec[i] = -1;
                continue;
            }
            var second = (int)MathF.Floor(currentTime);
            if (second == _lastShownSec[i]) continue;
            _lastShownSec[i] = second;
            text.Value = NumberToSpriteText(second);
        }
        if (!isCounting) return;
        if (currentTime <= 0)
        {
            foreach (var t in 时间)
            {
                if (t is { IsDestroyed: false }) t.Enabled = false;
            }
            isCounting = false;
            hasStoppedBGM = false;
            lastSoundSecond = -1;
            Faces(counting: false, activate: false);
            RestoreScales();
            return;
        }
        if (currentTime <= 最后押注时间)
        {
            if (!hasStoppedBGM)
            {
                hasStoppedBGM = true;
                音乐管理.Instance?.停止背景音乐();
            }
            var second = (int)MathF.Floor(currentTime);
            if (second != lastSoundSecond)
            {
                lastSoundSecond = second;
                音乐管理.Instance?.倒计时音效();
            }
            var cycle = scaleCycle > 0 ? scaleCycle : 1f;
            var p = Math.Clamp((float)(Engine.Time.Elapsed % cycle), 0f, cycle);
            var factor = minScale + (maxScale - minScale) * Math.Clamp((MathF.Sin(2 * MathF.PI * p / cycle) + 1) / 2, 0f, 1f);
            if (MathF.Abs(factor - _lastPulseScale) > 0.002f)
            {
                _lastPulseScale = factor;
                for (var i = 0; i < 时间.Count && i < 原始尺寸.Count; i++)
                {
                    if (时间[i] is { IsDestroyed: false } t) t.Transform.LocalScale = new Vector3(factor * 原始尺寸[i].X, factor * 原始尺寸[i].Y, 1);
                }
            }
            return;
        }
        RestoreScales();
        _lastPulseScale = 1f;
    }

    private void RestoreScales()
    {
        for (var i = 0; i < 时间.Count && i < 原始尺寸.Count; i++)
        {
            if (时间[i] is { IsDestroyed: false } t && t.Transform.LocalScale != 原始尺寸[i]) t.Transform.LocalScale = 原始尺寸[i];
        }
    }

    /// <summary>Every display with more than two children shows its counting or its waiting face; <paramref name="activate"/> switches the displays on first.</summary>
    private void Faces(bool counting, bool activate)
    {
        foreach (var display in 倒计时字体)
        {
            if (display is not { IsDestroyed: false }) continue;
            if (activate) display.SetActive(true);
            Face(display, counting);
        }
    }

    private static void Face(SceneObject? display, bool counting)
    {
        if (display is not { IsDestroyed: false } || display.ChildCount <= 2) return;
        display.GetChild(0).SetActive(counting);
        display.GetChild(2).SetActive(!counting);
    }

    /// <summary>The sprite-glyph text of a number: one "&lt;sprite=d&gt;" per digit; a negative number is empty.</summary>
    public static string NumberToSpriteText(int number) => SpriteTextCache.Get(number);

    /// <summary>The number spelled by the decimal digits of a text, in order; 0 when there are none.</summary>
    public static int SpriteTextToNumber(string? spriteText)
    {
        if (string.IsNullOrWhiteSpace(spriteText)) return 0;
        // read digit by digit (no string is made): a number past the 32-bit range is 0, as a failed parse gives
        var n = 0;
        foreach (var c in spriteText)
        {
            if (c is < '0' or > '9') continue;
            var d = c - '0';
            if (n > (int.MaxValue - d) / 10) return 0;
            n = n * 10 + d;
        }
        return n;
    }
}
