/*
 * Drives a start scene from StartScene.Build frame by frame and checks what it leaves in Screen,
 * UseUIConfig, SceneManager, Log and the script environment. These are process-wide, so the
 * constructor gives them known values and Dispose sets them again. The Vasto2 skin has a
 * registered login scene, which soon replaces the start scene. Corvelle has none, so the start
 * scene stays and LogoSequence can be run by hand. Every test steps the world once after Build,
 * because that first frame does the start work.
 */
using Engine;
using Engine.UI;
using Game.Lua;
using Game.Start;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Login;

/// <summary>The start scene: device mode, skin, the login scene's load and the two-logo fade, on the hand-driven clock.</summary>
public sealed class StartMainTests : EngineTest
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read before a test can turn the log off, so that Dispose can put the value back.
    /// </summary>
    private readonly bool _logWas = Log.Enabled;
    /// <summary>
    /// Runs of the registered login scene's builder: 0 shows that no load was activated, 1 that
    /// exactly one was.
    /// </summary>
    private int _loginBuilt;

    public StartMainTests()
    {
        LuaProgram.ResetForTests();
        // Portrait and the system sleep setting differ from what the start scene must set, so the
        // mode test cannot pass on values left by an earlier test.
        Screen.Orientation = ScreenOrientation.Portrait;
        Screen.SleepTimeout = Screen.SystemSetting;
        SceneManager.Register(UseUIConfig.loginSceneNames[4], _ =>
        {
            _loginBuilt++;
            new SceneObject("LoginRoot");
        });
    }

    public override void Dispose()
    {
        Log.Enabled = _logWas;
        _log.Dispose();
        UseUIConfig.Clear();
        Screen.Orientation = ScreenOrientation.Landscape;
        Screen.SleepTimeout = Screen.SystemSetting;
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    private static Color Of(Image? image) => image!.Color;

    [Fact]
    public void Start_sets_the_mode_and_skin_and_the_login_scene_replaces_the_start_scene_before_bg_is_shown()
    {
        var start = StartScene.Build(UseUIConfig.UIName.Vasto2);
        var startObject = start.Object;
        World.Step(Frame);

        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.Equal("Login_Vasto2", UseUIConfig.loginSceneName);
        Assert.Equal("UserCenter_Vasto2", UseUIConfig.usercenterSceneName);
        Assert.NotNull(start.logoImage);
        Assert.NotNull(start.lastBg);
        Assert.NotNull(start.bg);
        Assert.NotNull(start.logo1);
        Assert.True(start.operation!.AllowSceneActivation);
        // Taken while the start scene lives, because its state is read again after the login scene
        // has destroyed it.
        var bg = start.bg!;

        for (var i = 0; i < 5; i++) World.Step(Frame);

        Assert.Equal(1, _loginBuilt);
        Assert.Equal("Login_Vasto2", SceneManager.ActiveScene.Name);
        Assert.True(startObject.IsDestroyed);
        Assert.False(bg.ActiveSelf); // the first fade was cut short
        Assert.Empty(_log.StartingWith("Failed to load scene"));
        // the run's dispatcher and sound player were made with the first scene and stay
        Assert.NotNull(World.Find("Loom")?.GetComponent<Game.Default.Loom>());
        Assert.NotNull(World.Find(AudioManager.ObjectName)?.GetComponent<AudioManager>());
    }

    [Fact]
    public void A_skin_without_a_login_scene_logs_the_failure_and_plays_no_logos()
    {
        var start = StartScene.Build(UseUIConfig.UIName.Corvelle);
        start.DebugBuild = true; // the log is read
        World.Step(Frame);
        for (var i = 0; i < 120; i++) World.Step(Frame);

        // One entry after 121 frames: the failed load is not tried again.
        Assert.Equal(["Failed to load scene: "], _log.StartingWith("Failed to load scene"));
        Assert.Null(start.operation);
        Assert.Equal(0f, Of(start.logoImage).a);
        Assert.False(start.logo1!.Object.ActiveSelf);
        Assert.Equal(0, _loginBuilt);
    }

    /// <summary>Where the sequence stands at a time from its start (the fades ease out).</summary>
    public static TheoryData<double, float, bool, bool, bool, bool, float> Timeline => new()
    {
        // time, logo alpha, logo shown, lastBg shown, bg shown, logo1 shown, logo1 alpha
        { 0.9, 0.764f, true, true, false, false, 0f },
        { 2.0, 1f, true, false, true, false, 0f },
        { 3.35, 0.25f, true, false, true, false, 0f },
        { 4.0, 0f, false, false, true, false, 0f },
        { 4.2, 0f, false, false, true, true, 0.111f },
        { 6.0, 0f, false, false, true, true, 1f },
        { 7.5, 0f, false, false, true, true, 0.218f },
        { 8.0, 0f, false, false, true, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Timeline))]
    public void The_logo_sequence_follows_its_timeline(double at, float logoAlpha, bool logoShown, bool lastBgShown, bool bgShown,
        bool logo1Shown, float logo1Alpha)
    {
        // a skin without a login scene: nothing replaces the scene, so the sequence can be run in full
        var start = StartScene.Build(UseUIConfig.UIName.Corvelle);
        // The scene's own start fails to load in this frame and plays no logos, so the routine
        // started below is the only one moving the images.
        World.Step(Frame);
        var logo = start.logoImage!;
        start.StartRoutine(start.LogoSequence());
        var elapsed = 0.0;
        const float step = 1f / 200;
        // The half step absorbs rounding in the sum, so the nearest whole number of steps is run:
        // 0.9 s takes 180 steps of 0.005 s, not 179 or 181.
        while (elapsed + step / 2 < at)
        {
            World.Step(step);
            elapsed += step;
        }

        Assert.Equal(logoAlpha, logo.Color.a, 0.02f);
        // The fade may change only alpha; the colour stays white.
        Assert.Equal((1f, 1f, 1f), (logo.Color.r, logo.Color.g, logo.Color.b));
        Assert.Equal(logoShown, logo.Object.ActiveSelf);
        Assert.Equal(lastBgShown, start.lastBg!.ActiveSelf);
        Assert.Equal(bgShown, start.bg!.ActiveSelf);
        Assert.Equal(logo1Shown, start.logo1!.Object.ActiveSelf);
        Assert.Equal(logo1Alpha, start.logo1.Color.a, 0.02f);
    }

    [Fact]
    public void After_the_last_fade_the_load_may_activate_again()
    {
        var start = StartScene.Build(UseUIConfig.UIName.Corvelle);
        World.Step(Frame);
        // Corvelle leaves the operation null, so a held load of the registered scene is put in its
        // place for the sequence to release.
        var op = SceneManager.LoadSceneAsync("Login_Vasto2");
        op.AllowSceneActivation = false;
        start.operation = op;
        start.StartRoutine(start.LogoSequence());
        // 780 steps reach 7.8 s, where the load is still held; the 12 below reach 7.92 s, by when
        // it has been released and the scene built.
        for (var i = 0; i < 780; i++) World.Step(0.01f);
        Assert.False(op.AllowSceneActivation);
        Assert.Equal(0, _loginBuilt);

        for (var i = 0; i < 12; i++) World.Step(0.01f);

        Assert.True(op.AllowSceneActivation);
        Assert.Equal(1, _loginBuilt);
    }

    [Fact]
    public void A_release_build_turns_the_log_off_and_silences_script_printing()
    {
        var start = StartScene.Build(UseUIConfig.UIName.Vasto2);
        // Must be set before the first step, since the log is already off after that one frame.
        start.DebugBuild = false;
        World.Step(Frame);

        Assert.False(Log.Enabled);
        var lua = LuaProgram.luaEnv!;
        Assert.Equal(true, lua.DoString("return print_enable", "test")[0]);
        // Lua reports "C" here for its built-in print and "Lua" for a function written in script,
        // so this shows that print was replaced while print_enable stayed true.
        Assert.Equal("Lua", lua.DoString("return debug.getinfo(print).what", "test")[0]); // no longer the built-in
    }
}
