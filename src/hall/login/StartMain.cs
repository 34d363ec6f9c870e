using System.Collections;
using Assets.Code;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Lua;

namespace Game.Start;

/// <summary>
/// The one component of the app's first scene: it puts the device into the hall's mode (landscape,
/// never sleep, logging only in debug builds), selects the hall skin, starts loading that skin's
/// login scene and plays the two-logo fade meanwhile. The login scene replaces this scene as soon as
/// it has loaded, wherever the fade stands.
/// </summary>
public class StartMain : Component
{
    /// <summary>The chunk "print" that silences the scripts' printing outside debug builds.</summary>
    public const string MutePrintChunk = "print = function() end   print_enable = true  ";

    public const string LogoName = "logo";
    public const string LastBgName = "Image";
    public const string BgName = "bg";
    public const string Logo1Name = "logo1";

    /// <summary>The hall skin of this build, set on the start scene.</summary>
    public UseUIConfig.UIName uIName;

    public AsyncOperation? operation;
    public Image? logoImage;
    public SceneObject? lastBg;
    public SceneObject? bg;
    public Image? logo1;

    /// <summary>Whether this is a debug build (the engine log is on exactly then).</summary>
    internal bool DebugBuild { get; set; } = Config.DEBUG;

    protected override void Awake() => Screen.Orientation = ScreenOrientation.Landscape;

    protected override void Start()
    {
        Log.Enabled = DebugBuild;
        if (!DebugBuild) LuaProgram.luaEnv?.DoString(MutePrintChunk, "print");
        UseUIConfig.SetConfig((int)uIName);
        Screen.Orientation = ScreenOrientation.Landscape;
        Screen.SleepTimeout = Screen.NeverSleep;

        logoImage = Object.Find(LogoName)?.GetComponent<Image>();
        lastBg = Object.Find(LastBgName);
        bg = Object.Find(BgName);
        logo1 = Object.Find(Logo1Name)?.GetComponent<Image>();

        SceneManager.SceneLoaded += UnloadOnceLoaded;
        var scene = UseUIConfig.loginSceneName;
        try
        {
            operation = SceneManager.LoadSceneAsync(scene);
        }
        catch (ArgumentException)
        {
            operation = null;
        }
        if (operation is null)
        {
            Log.Error("Failed to load scene: " + scene);
            return;
        }
        operation.AllowSceneActivation = true;
        StartRoutine(LogoSequence());
    }

    /// <summary>At the next scene load, drops the assets nothing refers to any more; runs once.</summary>
    private static void UnloadOnceLoaded(Scene scene)
    {
        SceneManager.SceneLoaded -= UnloadOnceLoaded;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// The two logos: the first fades in (the old background gives way to the new one once it is in),
    /// stays, fades out; the second fades in, stays and fades out, after which the scene may change.
    /// </summary>
    public IEnumerator LogoSequence()
    {
        Fade(logoImage, 1, 1.75f, () =>
        {
            lastBg?.SetActive(false);
            bg?.SetActive(true);
        });
        yield return Wait.Seconds(3);
        Fade(logoImage, 0, 0.7f, () => logoImage?.Object.SetActive(false));
        yield return Wait.Seconds(1.1);
        logo1?.Object.SetActive(true);
        Fade(logo1, 1, 1.75f, null);
        yield return Wait.Seconds(3);
        Fade(logo1, 0, 0.75f, () =>
        {
            if (operation is not null) operation.AllowSceneActivation = true;
        });
    }

    /// <summary>A colour fade to full white at <paramref name="alpha"/>, with what to do when it ends.</summary>
    private static void Fade(Image? image, float alpha, float duration, Action? done)
    {
        if (image is null)
        {
            done?.Invoke();
            return;
        }
        var fade = image.DOColor(new Color(1, 1, 1, alpha), duration);
        if (done is not null) fade.OnComplete(done);
    }
}
