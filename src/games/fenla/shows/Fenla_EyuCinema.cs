using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>
/// The crocodile jackpot show over the whole screen: after the crocodile's death a full-screen sequence,
/// then the bonus frame, in which a beam spins and stops pointing at the killer's cannon while two rows of
/// eight digit reels roll up to the total win in five random stages, then a second full-screen sequence;
/// then the frame fades and the show removes itself. Every picture is built here from the game pack's
/// textures (slot 1 of <see cref="MyResources"/>); a missing one is logged and left out.
/// </summary>
public sealed class Fenla_EyuCinema : Component
{
    public const string ObjectName = "Fenla_EyuCinema";

    public const float DEATH_LEAD = 2.0f;
    public const float CAISHEN_FPS = 10;
    public const float TEXIAO_FPS = 20;
    public const float BEAM_SPEED_START = 900;
    public const float BEAM_SPEED_CRUISE = 150;
    public const float BEAM_DECEL_TIME = 2.2f;
    public const float BEAM_STOP_TIME = 1.3f;
    public const float FRAME_FADE = 0.4f;
    public const float FrameW = 1279;
    public const float FrameH = 600;
    public const float RowTopY = 151.5f;
    public const float RowBottomY = -151.5f;
    public const float GlyphImgW = 1386;

    /// <summary>The x of the eight reel slots in the frame, left to right.</summary>
    public static readonly float[] SlotX = [-509, -361.5f, -216, -70.5f, 75, 220.5f, 366, 511.5f];

    /// <summary>Left and right pixel column of each glyph of the glyph texture: the digits 0 to 9, 10 the comma, 11.</summary>
    public static readonly (int Left, int Right)[] GlyphX =
    [
        (2, 97), (109, 190), (199, 295), (298, 393), (397, 493), (497, 591), (597, 691), (694, 790), (795, 888), (893, 988),
        (1223, 1251), (1322, 1351),
    ];

    public const int CommaGlyph = 10;
    public const int Slots = 8;

    /// <summary>The first full-screen sequence.</summary>
    public static readonly (string Stem, int First, int Last)[] CaishenFrames = [("eff_innerbonus_04_", 1, 20), ("eff_innerbonus_05_", 1, 20)];

    /// <summary>The second full-screen sequence.</summary>
    public static readonly (string Stem, int First, int Last)[] TexiaoFrames = [("netjackpot_05_", 1, 25), ("netjackpot_06_", 1, 25)];

    public const string FrameTexture = "eff_innerbonus_01";
    public const string ToadTexture = "eff_innerbonus_1";
    public const string BeamTexture = "eff_innerbonus_03";
    public const string GlyphTexture = "netjackpot_02";
    public const string TickSound = "eyu_roll_tick";
    public const string CaishenSound = "eyu_caishen";

    /// <summary>The seat angles the beam stops at when the cannon sits at the screen's centre, by seat.</summary>
    private static readonly float[] SeatAngles = [-135, 45, -45, 135];

    private static Task? _compiling;

    /// <summary>The running show.</summary>
    public static Fenla_EyuCinema? _instance;

    /// <summary>The random source of the reel stages.</summary>
    public static Random RandomSource { get; set; } = new();

    public int _order;
    public long _totalWin;
    public RectTransform? _battery;
    public bool _rollDone;
    public Canvas? _canvas;
    public AudioSource? _audio;
    public AudioClip? _tickClip;
    public AudioClip? _caishenClip;

    private CanvasGroup? _frameGroup;
    private RectTransform? _frame;
    private RectTransform? _toad;
    private RectTransform? _beam;
    private readonly RawImage?[,] _reels = new RawImage?[2, Slots];
    private readonly List<(int Row, int AfterSlot, RawImage Image)> _commas = new();
    private bool _commasMade;
    private bool _spinning;

    /// <summary>A show exists.</summary>
    public static bool IsPlaying => _instance is { IsDestroyed: false };

    /// <summary>The stages the reels roll through (five drawn, then the amount), once drawn.</summary>
    public IReadOnlyList<long> Stages { get; private set; } = [];

    /// <summary>The angle the beam stops at, once the spin started.</summary>
    public float StopAngle { get; private set; }

    /// <summary>The beam's travelled angle: it is turned by minus this.</summary>
    public float BeamAngle { get; private set; }

    /// <summary>Starts the show for the killer's seat, the total win and the killer's cannon, unless one is running.</summary>
    public static void Play(int order, long totalWin, RectTransform? battery)
    {
        if (IsPlaying) return;
        var holder = RectTransform.Create(ObjectName);
        // woken once its values are in
        holder.Object.SetActive(false);
        var show = holder.Object.AddComponent<Fenla_EyuCinema>();
        show._order = order;
        show._totalWin = totalWin;
        show._battery = battery;
        holder.Object.SetActive(true);
    }

    protected override void Awake()
    {
        _instance = this;
        var rt = RectTransform;
        _canvas = Object.AddComponent<Canvas>();
        _canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        _canvas.SortingOrder = 999;
        Object.AddComponent<CanvasScaler>();
        _audio = Object.AddComponent<AudioSource>();
        _audio.PlayOnAwake = false;
        _tickClip = LoadClip(TickSound);
        _caishenClip = LoadClip(CaishenSound);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        StartRoutine(Main());
        StartRoutine(Ahead());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private RectTransform RectTransform => (RectTransform)Transform;

    private IEnumerator Main()
    {
        try
        {
            yield return Wait.Seconds(DEATH_LEAD);
            if (_caishenClip is { } clip) _audio?.PlayOneShot(clip, 1f);
            yield return Sequence("caishen", CaishenFrames, CAISHEN_FPS);
            yield return BonusFrame();
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// While the crocodile dies and the first sequence plays, a piece a frame: the window decodes the first pictures
    /// of both sequences and the pictures of the bonus frame ahead, and the bonus frame is built hidden with its
    /// reels and commas, so that neither the first picture nor the frame costs more than a frame when it shows.
    /// What is not ready by then the bonus frame builds itself; nothing shows earlier than it would.
    /// </summary>
    private IEnumerator Ahead()
    {
        // the show's own code compiled on a worker, not in the frames where its parts start
        _compiling ??= CompileAhead.Start(typeof(Fenla_EyuCinema));
        string[] pictures =
        [
            CaishenFrames[0].Stem + Number(CaishenFrames[0].First), FrameTexture, ToadTexture, BeamTexture, GlyphTexture,
            TexiaoFrames[0].Stem + Number(TexiaoFrames[0].First),
        ];
        foreach (var name in pictures)
        {
            yield return null;
            FindTexture(name, quiet: true)?.Prepare();
        }
        yield return null;
        if (FindTexture(FrameTexture, quiet: true) is not { } frameTexture) yield break;
        var frame = MakeFrame(frameTexture);
        yield return null;
        if (FindTexture(ToadTexture, quiet: true) is { } toad) MakeToad(frame, toad);
        if (FindTexture(BeamTexture, quiet: true) is { } beam) MakeBeam(frame, beam);
        yield return null;
        if (FindTexture(GlyphTexture, quiet: true) is not { } glyphs) yield break;
        MakeReels(frame, glyphs);
        yield return null;
        MakeCommas(_totalWin, glyphs);
    }

    private void Shutdown()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (!Object.IsDestroyed) SceneObject.Destroy(Object);
    }

    // ---- pictures ----------------------------------------------------------------------------------

    /// <summary>A texture of the game pack by name; a missing one is logged.</summary>
    private static Texture2D? LoadTexture(string name) => FindTexture(name, quiet: false);

    /// <summary>A texture of the game pack by name; a missing one is logged unless <paramref name="quiet"/> (looked for ahead: logged when it is due).</summary>
    private static Texture2D? FindTexture(string name, bool quiet)
    {
        Texture2D? texture = null;
        try
        {
            if (MyResources.BUNDLE[1] is { } pack && pack.PathOfName(name, AssetKind.Texture) is { } path)
                texture = MyResources.LoadAsset<Texture2D>(path, 1);
        }
        catch (Exception ex)
        {
            if (!quiet) Log.Error("[EyuCinema] " + name + ": " + ex.Message);
        }
        if (texture is null && !quiet) Log.Error("[EyuCinema] 资源缺失: " + name);
        return texture;
    }

    private static string Number(int n) => n.ToString("D3", CultureInfo.InvariantCulture);

    private static AudioClip? LoadClip(string name)
    {
        try
        {
            return MyResources.BUNDLE[1] is { } pack && pack.PathOfName(name, AssetKind.Audio) is { } path
                ? MyResources.LoadAsset<AudioClip>(path, 1)
                : null;
        }
        catch (Exception ex)
        {
            Log.Error("[EyuCinema] " + name + ": " + ex.Message);
            return null;
        }
    }

    private static RawImage Picture(string name, Transform parent, Texture2D? texture, Vector2 at, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        var image = rt.Object.AddComponent<RawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    private RawImage FullScreen(string name, Texture2D texture)
    {
        var image = Picture(name, Transform, texture, Vector2.Zero, Vector2.Zero);
        var rt = image.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        return image;
    }

    /// <summary>
    /// A full-screen frame sequence: each texture found is shown for 1 / fps s; a missing one is skipped, but
    /// ends the sequence while no picture exists yet. The picture goes at the end. While a picture shows, the
    /// window decodes the next one.
    /// </summary>
    private IEnumerator Sequence(string name, (string Stem, int First, int Last)[] parts, float fps)
    {
        var names = new List<string>();
        foreach (var (stem, first, last) in parts)
        {
            for (var n = first; n <= last; n++) names.Add(stem + Number(n));
        }
        RawImage? picture = null;
        try
        {
            for (var i = 0; i < names.Count; i++)
            {
                var texture = LoadTexture(names[i]);
                if (texture is null)
                {
                    if (picture is null) yield break;
                    continue;
                }
                if (picture is null) picture = FullScreen(name, texture);
                else picture.Texture = texture;
                if (i + 1 < names.Count) FindTexture(names[i + 1], quiet: true)?.Prepare();
                yield return Wait.Seconds(1 / fps);
            }
        }
        finally
        {
            if (picture is { IsDestroyed: false }) SceneObject.Destroy(picture.Object);
        }
    }

    // ---- the bonus frame ----------------------------------------------------------------------------

    /// <summary>The frame's scale on a screen: it fills at most 78 % of its width and 62 % of its height.</summary>
    public static float FrameScale(float screenWidth, float screenHeight) =>
        Math.Min(screenWidth * 0.78f / FrameW, screenHeight * 0.62f / FrameH);

    private IEnumerator BonusFrame()
    {
        var frameTexture = LoadTexture(FrameTexture);
        if (frameTexture is null) yield break;
        // built hidden ahead (or now, what is not), shown from here on
        var frame = MakeFrame(frameTexture);
        if (LoadTexture(ToadTexture) is { } toadTexture) MakeToad(frame, toadTexture);
        if (LoadTexture(BeamTexture) is { } beamTexture) MakeBeam(frame, beamTexture);
        var glyphs = LoadTexture(GlyphTexture);
        if (glyphs is not null) MakeReels(frame, glyphs);
        var scale = FrameScale(Screen.Width, Screen.Height);
        frame.LocalScale = new Vector3(scale, scale, 1);
        frame.Object.SetActive(true);
        var (toad, beam) = (_toad, _beam);

        StopAngle = StopAngleOf(_battery, _order);
        _spinning = true;
        StartRoutine(BeamSpin(beam, StopAngle, toad));
        if (glyphs is not null) yield return Roll(_totalWin);
        _rollDone = true;
        yield return Sequence("texiao", TexiaoFrames, TEXIAO_FPS);
        yield return Wait.Until(() => !_spinning);
        for (var t = 0f; t < FRAME_FADE;)
        {
            t += Time.DeltaTime;
            _frameGroup!.Alpha = Math.Max(0, 1 - t / FRAME_FADE);
            yield return null;
        }
    }

    /// <summary>The bonus frame, hidden until the bonus frame routine shows it; made once.</summary>
    private RectTransform MakeFrame(Texture2D texture)
    {
        if (_frame is { } made) return made;
        var frame = Picture("bonusFrame", Transform, texture, Vector2.Zero, new Vector2(FrameW, FrameH)).RectTransform;
        frame.Object.SetActive(false);
        _frameGroup = frame.Object.AddComponent<CanvasGroup>();
        _frameGroup.BlocksRaycasts = false;
        return _frame = frame;
    }

    private void MakeToad(RectTransform frame, Texture2D texture) =>
        _toad ??= Picture("toad", frame, texture, Vector2.Zero, new Vector2(135, 143)).RectTransform;

    private void MakeBeam(RectTransform frame, Texture2D texture)
    {
        if (_beam is not null) return;
        _beam = Picture("beam", frame, texture, Vector2.Zero, new Vector2(800, 160)).RectTransform;
        _beam.Pivot = new Vector2(0, 0.5f);
    }

    /// <summary>The two rows of hidden reels; made once.</summary>
    private void MakeReels(RectTransform frame, Texture2D glyphs)
    {
        if (_reels[0, 0] is not null) return;
        for (var row = 0; row < 2; row++)
        {
            var line = RectTransform.Create("wheelRow" + row, frame);
            line.AnchoredPosition = new Vector2(0, row == 0 ? RowTopY : RowBottomY);
            line.SizeDelta = new Vector2(FrameW, 120);
            if (row == 0) line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            for (var slot = 0; slot < Slots; slot++)
            {
                var reel = Picture("wheel_" + row + "_" + slot, line, glyphs, new Vector2(SlotX[slot], 0), new Vector2(129.72f, 103.96f));
                reel.UvRect = GlyphWindow(0);
                reel.Object.SetActive(false);
                _reels[row, slot] = reel;
            }
        }
    }

    /// <summary>The texture window of a glyph in the glyph texture.</summary>
    public static Rect GlyphWindow(int glyph)
    {
        var (left, right) = GlyphX[glyph];
        return new Rect(left / GlyphImgW, 0, (right - left) / GlyphImgW, 1);
    }

    /// <summary>The commas for an amount: between slots 7 − 3n and 8 − 3n while 3n is below its digit count, n = 1, 2.</summary>
    public static IReadOnlyList<(int N, float X)> CommaPlaces(long amount)
    {
        var length = DigitText(amount).Length;
        var places = new List<(int, float)>();
        for (var n = 1; n <= 2 && 3 * n < length; n++) places.Add((n, (SlotX[7 - 3 * n] + SlotX[8 - 3 * n]) / 2));
        return places;
    }

    /// <summary>The hidden commas of the amount in both rows; made once.</summary>
    private void MakeCommas(long amount, Texture2D glyphs)
    {
        if (_commasMade) return;
        _commasMade = true;
        foreach (var (n, x) in CommaPlaces(amount))
        {
            for (var row = 0; row < 2; row++)
            {
                if (_reels[row, 0]?.Object.Parent is not { } line) continue;
                var comma = Picture("comma_" + row + "_" + n, line.Transform, glyphs, new Vector2(x, -33.9f), new Vector2(42.3f, 38.42f));
                comma.UvRect = GlyphWindow(CommaGlyph);
                comma.Object.SetActive(false);
                _commas.Add((row, 7 - 3 * n, comma));
            }
        }
    }

    // ---- the beam --------------------------------------------------------------------------------

    /// <summary>
    /// The beam's stop angle: toward the cannon from the screen's centre (UI canvases are drawn in screen
    /// space), or the seat's listed angle when the cannon sits at the centre or is unknown.
    /// </summary>
    public static float StopAngleOf(Transform? cannon, int seat)
    {
        if (cannon is { IsDestroyed: false })
        {
            var at = cannon.Position;
            var x = at.X - Screen.Width / 2f;
            var y = at.Y - Screen.Height / 2f;
            if (x * x + y * y > 1) return (float)(Math.Atan2(y, x) * 180 / Math.PI);
        }
        return SeatAngles[Math.Clamp(seat, 0, 3)];
    }

    /// <summary>The angle still to travel from <paramref name="travelled"/> so that the beam ends on <paramref name="target"/>, at least the shortest stopping distance.</summary>
    public static float StopDistance(float travelled, float target)
    {
        var d = ((((-travelled % 360) + 360) % 360 - target) % 360 + 360) % 360;
        while (d < BEAM_SPEED_CRUISE * BEAM_STOP_TIME / 2) d += 360;
        return d;
    }

    private void TurnBeam(RectTransform beam, RectTransform? toad, float a)
    {
        BeamAngle = a;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a * MathF.PI / 180);
        if (!beam.IsDestroyed) beam.LocalRotation = turn;
        if (toad is { IsDestroyed: false }) toad.LocalRotation = turn;
    }

    private IEnumerator BeamSpin(RectTransform? beam, float stopAngle, RectTransform? toad)
    {
        try
        {
            if (beam is null) yield break;
            var target = ((stopAngle % 360) + 360) % 360;
            float a = 0, t = 0;
            const float decel = (BEAM_SPEED_START - BEAM_SPEED_CRUISE) / BEAM_DECEL_TIME;
            while (t < BEAM_DECEL_TIME)
            {
                var dt = Time.DeltaTime;
                t += dt;
                a += dt * Math.Max(BEAM_SPEED_START - t * decel, BEAM_SPEED_CRUISE);
                TurnBeam(beam, toad, a);
                yield return null;
            }
            while (!_rollDone)
            {
                a += Time.DeltaTime * BEAM_SPEED_CRUISE;
                TurnBeam(beam, toad, a);
                yield return null;
            }
            var d = StopDistance(a, target);
            var stopTime = 2 * d / BEAM_SPEED_CRUISE;
            var k = BEAM_SPEED_CRUISE / stopTime;
            var final = a + d;
            for (float u = 0; u < stopTime && a < final - 0.01f;)
            {
                var dt = Time.DeltaTime;
                u += dt;
                a = Math.Min(final, a + dt * Math.Max(BEAM_SPEED_CRUISE - u * k, 0));
                TurnBeam(beam, toad, a);
                yield return null;
            }
            TurnBeam(beam, toad, final);
        }
        finally
        {
            _spinning = false;
        }
    }

    // ---- the reels -------------------------------------------------------------------------------

    /// <summary>A value's digits; of a longer one only the last eight.</summary>
    public static string DigitText(long value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return text.Length > Slots ? text[^Slots..] : text;
    }

    /// <summary>
    /// The six stages of a roll to <paramref name="amount"/> from five drawn numbers (sorted here): each
    /// stage is the number's share of the amount, or one more than the stage before when that is not
    /// below it; the sixth is the amount.
    /// </summary>
    public static long[] StageValues(long amount, IEnumerable<float> drawn)
    {
        // sorted by hand: the first roll of a show compiles no sorting machinery in its frame
        var sorted = new List<float>(drawn);
        for (var i = 1; i < sorted.Count; i++)
        {
            var r = sorted[i];
            var j = i - 1;
            for (; j >= 0 && sorted[j] > r; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = r;
        }
        var stages = new long[sorted.Count + 1];
        long v = 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            var b = (long)MathF.Floor(sorted[i] * (float)amount);
            v = v < b ? b : v + 1;
            stages[i] = v;
        }
        stages[^1] = amount;
        return stages;
    }

    /// <summary>Five numbers drawn uniformly from 0.1 to 0.85.</summary>
    public static float[] DrawStages(Random random)
    {
        var drawn = new float[5];
        for (var i = 0; i < drawn.Length; i++) drawn[i] = 0.1f + (float)(random.NextDouble() * 0.75);
        return drawn;
    }

    /// <summary>The digit a reel shows (-1 when hidden), row 1 by default.</summary>
    public int ReelDigit(int slot, int row = 1)
    {
        if (_reels[row, slot] is not { IsDestroyed: false } reel || !reel.Object.ActiveSelf) return -1;
        var x = reel.UvRect.x * GlyphImgW;
        for (var g = 0; g < 10; g++)
        {
            if (Math.Abs(GlyphX[g].Left - x) < 0.5f) return g;
        }
        return -1;
    }

    /// <summary>What the reels show, hidden slots as spaces, commas where they show.</summary>
    public string ReelText(int row = 1)
    {
        var text = new System.Text.StringBuilder();
        for (var slot = 0; slot < Slots; slot++)
        {
            var digit = ReelDigit(slot, row);
            text.Append(digit < 0 ? ' ' : (char)('0' + digit));
            if (_commas.Any(c => c.Row == row && c.AfterSlot == slot && c.Image is { IsDestroyed: false } image && image.Object.ActiveSelf))
                text.Append(',');
        }
        return text.ToString();
    }

    private void ShowDigit(int slot, int digit)
    {
        for (var row = 0; row < 2; row++)
        {
            if (_reels[row, slot] is not { IsDestroyed: false } reel) continue;
            reel.UvRect = GlyphWindow(((digit % 10) + 10) % 10);
        }
    }

    private void ShowReel(int slot)
    {
        for (var row = 0; row < 2; row++) _reels[row, slot]?.Object.SetActive(true);
    }

    private bool Shown(int slot) => _reels[0, slot] is { IsDestroyed: false } reel && reel.Object.ActiveSelf;

    private void Tick()
    {
        if (_audio is { IsDestroyed: false } audio && _tickClip is { } tick) audio.PlayOneShot(tick, 0.7f);
    }

    private IEnumerator Roll(long amount)
    {
        var stages = StageValues(amount, DrawStages(RandomSource));
        Stages = stages;
        if (_reels[0, 0]?.Texture is { } glyphs) MakeCommas(amount, glyphs);
        yield return Settle(stages[0]);
        for (var i = 1; i < stages.Length; i++)
        {
            yield return Wait.Seconds(1);
            yield return RollTo(stages[i - 1], stages[i]);
        }
        foreach (var comma in _commas) comma.Image.Object.SetActive(true);
    }

    /// <summary>The first stage: from the right, each reel counts up to its digit, a little slower each step.</summary>
    private IEnumerator Settle(long value)
    {
        var text = DigitText(value);
        var o = Slots - text.Length;
        for (var p = Slots - 1; p >= o; p--)
        {
            ShowReel(p);
            var target = text[p - o] - '0';
            yield return CountUp(p, (p + target) % 10, 10 - p, 0.055f, target);
        }
    }

    /// <summary>The next stage: each changing reel counts up past its digit by one, then shows it.</summary>
    private IEnumerator RollTo(long previous, long next)
    {
        var from = DigitText(previous).PadLeft(Slots, '0');
        var nextText = DigitText(next);
        var to = nextText.PadLeft(Slots, '0');
        for (var p = Slots - Math.Max(1, nextText.Length); p < Slots; p++) ShowReel(p);
        for (var p = Slots - 1; p >= 0; p--)
        {
            if (from[p] == to[p] || !Shown(p)) continue;
            var digit = from[p] - '0';
            var target = to[p] - '0';
            yield return CountUp(p, digit, (target - digit + 10) % 10 + 1, 0.035f, target);
            yield return Wait.Seconds(0.03f);
        }
    }

    /// <summary>
    /// A reel counts up from <paramref name="digit"/> by <paramref name="steps"/>, each step ticking and a
    /// little slower (step k waits unit × (k / steps + 1) s); then it shows <paramref name="target"/> with a tick.
    /// </summary>
    private IEnumerator CountUp(int slot, int digit, int steps, float unit, int target)
    {
        for (var k = 0; k < steps; k++)
        {
            digit = (digit + 1) % 10;
            ShowDigit(slot, digit);
            Tick();
            yield return Wait.Seconds(unit * ((float)k / steps + 1));
        }
        ShowDigit(slot, target);
        Tick();
    }
}
