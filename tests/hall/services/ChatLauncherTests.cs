/*
 * Tests the launcher that checks the network and then starts the chat room's Lua program. Build
 * assembles a small scene by hand, the fakes decide whether there is a network, and stepping the
 * world lets the launcher act. Success shows in three places: a LuaProgram on the root, the Lua
 * flag read by ChatStarted, and the messages the recording facade heard. The launcher changes the
 * static screen orientation and frame rate, so both are saved before it exists and restored in
 * Dispose.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Chat;
using Game.Lua;

namespace Tests.Hall.Services;

public class ChatLauncherTests : LuaTestHost
{
    private readonly FakeReachability _network;
    private readonly SceneObject _root;
    private readonly ScreenOrientation _savedOrientation = Screen.Orientation;
    private readonly int _savedFrameRate = Time.TargetFrameRate;

    public ChatLauncherTests()
    {
        _root = new SceneObject("LauncherRoot");
        Platform.UseFakes();
        // The cast works only after UseFakes has installed the fake services.
        _network = (FakeReachability)Platform.Reachability;
        // Lets Lua find the built-in modules by name in the output folder.
        Lua.AddLoader(BuiltInScripts.Find);
        AddRecordingFacade();
    }

    private CheckResManager Launcher() => Build(_root);

    /// <summary>The launcher scene: status text, tip with its text and enter button, quit button; the
    /// tip hidden. <paramref name="configure"/> runs before the launcher joins the scene.</summary>
    internal static CheckResManager Build(SceneObject root, Action<CheckResManager>? configure = null)
    {
        var scene = new SceneObject("Launcher", root);
        var tip = new SceneObject("Tip", scene);
        var launcher = new CheckResManager
        {
            text = new SceneObject("Status", scene).AddComponent<Text>(),
            tipGo = tip,
            tipText = new SceneObject("TipText", tip).AddComponent<Text>(),
            enter_Btn = new SceneObject("Enter", tip).AddComponent<Button>(),
            quit_Btn = new SceneObject("Quit", scene).AddComponent<Button>(),
        };
        configure?.Invoke(launcher);
        tip.SetActive(false);
        // Joining the scene comes last, because the launcher starts work at that point and needs
        // its texts and buttons already set.
        scene.AddComponent(launcher);
        return launcher;
    }

    /// <summary>
    /// An unset Lua global is nil, and nil == true is false, so this also works before the chat has
    /// started.
    /// </summary>
    private bool ChatStarted => Lua.DoString("return ChatRoomStarted == true", "test")[0] is true;

    [Fact]
    public void With_a_network_the_chat_room_starts_in_the_first_frame_and_the_launcher_goes()
    {
        var launcher = Launcher();
        // Orientation and frame rate are set as the launcher joins the scene, before any frame has
        // run.
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(45, Time.TargetFrameRate);

        World.Step(Frame);

        Assert.Equal(CheckResManager.StartCode, LuaProgram.luaStartCode);
        Assert.NotNull(_root.GetComponent<LuaProgram>());
        Assert.True(launcher.IsDestroyed);
        // The chat starts from what is already there, without a single HTTP request.
        Assert.Empty(((FakeHttpService)Platform.Http).Requests);
        // The first frame adds the LuaProgram and removes the launcher; the script's effects are
        // checked after one more.
        World.Step(Frame);
        Assert.True(ChatStarted, string.Join("\n", Logged.Select(l => l.Text)));
        Assert.Contains("ChatRoomStart", Heard);
    }

    [Fact]
    public void Without_a_network_the_tip_shows_and_confirm_starts_over()
    {
        _network.Current = NetworkReachability.NotReachable;
        var launcher = Launcher();
        World.Step(Frame);

        Assert.True(launcher.tipGo!.ActiveSelf);
        Assert.Equal(CheckResManager.NoNetwork, launcher.tipText!.Value);
        Assert.Null(_root.GetComponent<LuaProgram>());

        // A carrier connection is enough; the launcher does not insist on Wi-Fi. Confirming
        // repeats the check, which hides the tip and goes on to the chat.
        _network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        launcher.enter_Btn!.OnClick.Invoke();
        World.Step(Frame);
        World.Step(Frame);

        Assert.False(launcher.tipGo.ActiveSelf);
        Assert.True(ChatStarted);
    }

    [Fact]
    public void Quit_button_quits()
    {
        var launcher = Launcher();
        World.Step(Frame);
        launcher.quit_Btn!.OnClick.Invoke();
        Assert.Equal(1, ((FakeQuit)Platform.Quit).RequestCount);
    }

    /// <summary>
    /// The fraction is shown as a percentage with two decimals and no upper limit: 0.123456 becomes
    /// 12.35%, and 1.25 stays 125.00%.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0.5f, "（1/3）  50.00%")]
    [InlineData(3, 3, 1.25f, "（3/3）  125.00%")] // files fetched again push the fraction past 1
    [InlineData(2, 4, 0.123456f, "（2/4）  12.35%")]
    public void Download_text_shows_the_fraction_as_reported(int current, int all, float fraction, string text) =>
        Assert.Equal(text, CheckResManager.DownloadText(current, all, fraction));

    /// <summary>
    /// Here the value is capped at 1 before formatting, so a report of 100 reads 100.00% and not
    /// 10000.00%.
    /// </summary>
    [Theory]
    [InlineData(0f, "正在解压...   0.00%")]
    [InlineData(0.5f, "正在解压...   50.00%")]
    [InlineData(1f, "正在解压...   100.00%")]
    [InlineData(100f, "正在解压...   100.00%")] // the updater's last report
    public void Unpack_text_never_passes_one_hundred_percent(float value, string text) =>
        Assert.Equal(text, CheckResManager.UnpackText(value));

    public override void Dispose()
    {
        Screen.Orientation = _savedOrientation;
        Time.TargetFrameRate = _savedFrameRate;
        // The sleep timeout is set back to the system's setting, not to a saved value.
        Screen.SleepTimeout = Screen.SystemSetting;
        base.Dispose();
    }
}
