using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Assets.Code.Fenla;

/// <summary>
/// The Tavro kill video over the whole screen, turned 180 degrees for a player in seat 1 or 2. It plays the
/// video that ships with the app ("Fenla/tavro_kill.mp4" among the built-in files) into a 1920 by 1080
/// target, its sound straight to the audio device, and removes itself when the video has played, when it fails or stops early, or when no picture
/// comes in time; however it ends, the table under it is uncovered. The table neither waits for it nor
/// stops it.
/// </summary>
public sealed class Fenla_TavroCinema : Component
{
    public const string ObjectName = "Fenla_TavroCinema";
    public const string VideoRelativePath = "Fenla/tavro_kill.mp4";

    /// <summary>The longest wait for the first picture.</summary>
    public const float START_GUARD = 10f;

    /// <summary>Playing time without a picture after which the video is shown anyway.</summary>
    public const float FALLBACK_SHOW = 1f;

    /// <summary>The longest play of a video that tells no length.</summary>
    public const float NO_LENGTH_LIMIT = 20f;

    /// <summary>How long a video may play beyond its length.</summary>
    public const float LENGTH_GRACE = 3f;

    /// <summary>The running show.</summary>
    public static Fenla_TavroCinema? _instance;

    public bool _flip;
    public VideoPlayer? _vp;
    public RenderTexture? _rtx;
    public RawImage? _raw;
    public SceneObject? _imgGo;
    public bool _gotFrame;
    public bool _failed;
    public bool _shutdown;

    /// <summary>A show exists.</summary>
    public static bool IsPlaying => _instance is { IsDestroyed: false };

    /// <summary>The video is shown (after a picture came, or the fallback).</summary>
    public bool Showing => _raw is { IsDestroyed: false, Enabled: true };

    /// <summary>Starts the show, turned 180 degrees with <paramref name="flip"/>, unless one is running.</summary>
    public static void Play(bool flip)
    {
        if (IsPlaying) return;
        var holder = RectTransform.Create(ObjectName);
        // woken once its values are in
        holder.Object.SetActive(false);
        holder.Object.AddComponent<Fenla_TavroCinema>()._flip = flip;
        holder.Object.SetActive(true);
    }

    /// <summary>The video's address: the built-in files' folder with forward slashes, then the video's path.</summary>
    public static string BuildVideoUrl()
    {
        var root = Resources.Root.Replace('\\', '/');
        if (!root.EndsWith('/')) root += "/";
        return root + VideoRelativePath;
    }

    protected override void Awake()
    {
        _instance = this;
        StartRoutine(Main());
    }

    protected override void Update()
    {
        // the target holds the player's newest picture
        if (_raw is { IsDestroyed: false } raw && _rtx?.Contents is { } picture && !ReferenceEquals(raw.Texture, picture)) raw.Texture = picture;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (_rtx is { } target)
        {
            try
            {
                target.Release();
            }
            catch (Exception ex)
            {
                Log.Warning("[TavroCinema] " + ex.Message);
            }
            _rtx = null;
        }
    }

    private void OnFrameReady(VideoPlayer player, long frame) => _gotFrame = true;

    private void OnError(VideoPlayer player, string message)
    {
        Log.Error("[TavroCinema] 视频播放错误: " + message);
        _failed = true;
    }

    private IEnumerator Main()
    {
        try
        {
            Build();
            var vp = _vp!;
            vp.Prepare();
            float guard = START_GUARD, playing = 0;
            while (guard > 0 && !_gotFrame && !_failed)
            {
                if (vp.IsPlaying)
                {
                    playing += Time.DeltaTime;
                    if (playing >= FALLBACK_SHOW) break;
                }
                else
                {
                    playing = 0;
                }
                guard -= Time.DeltaTime;
                yield return null;
            }
            if (_failed || (!_gotFrame && playing < FALLBACK_SHOW)) yield break;
            _raw!.Enabled = true;
            if (!vp.IsPlaying) vp.Play();
            var limit = vp.Length > 0.1 ? (float)vp.Length + LENGTH_GRACE : NO_LENGTH_LIMIT;
            for (var played = 0f; vp.IsPlaying && !_failed && played < limit; played += Time.DeltaTime) yield return null;
        }
        finally
        {
            Shutdown();
        }
    }

    private void Build()
    {
        var canvas = Object.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 999;
        var root = (RectTransform)Transform;
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        var video = RectTransform.Create("Video", root);
        video.AnchorMin = Vector2.Zero;
        video.AnchorMax = Vector2.One;
        video.SizeDelta = Vector2.Zero;
        if (_flip) video.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        _imgGo = video.Object;
        _rtx = new RenderTexture(1920, 1080, 0);
        _raw = video.Object.AddComponent<RawImage>();
        _raw.RaycastTarget = false;
        // hidden until a picture comes; the player on the same object runs meanwhile
        _raw.Enabled = false;
        _vp = video.Object.AddComponent<VideoPlayer>();
        _vp.PlayOnAwake = false;
        _vp.Url = BuildVideoUrl();
        _vp.RenderMode = VideoRenderMode.RenderTexture;
        _vp.TargetTexture = _rtx;
        _vp.IsLooping = false;
        // the sound goes straight to the device, in step with the pictures
        _vp.AudioOutputMode = VideoAudioOutputMode.Direct;
        _vp.SendFrameReadyEvents = true;
        _vp.FrameReady += OnFrameReady;
        _vp.ErrorReceived += OnError;
    }

    /// <summary>Stops the player (whatever that throws) and removes the show; once.</summary>
    public void Shutdown()
    {
        if (_shutdown) return;
        _shutdown = true;
        try
        {
            _vp?.Stop();
        }
        catch (Exception ex)
        {
            Log.Warning("[TavroCinema] " + ex.Message);
        }
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (!Object.IsDestroyed) SceneObject.Destroy(Object);
    }
}
