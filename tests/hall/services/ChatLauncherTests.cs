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
        _network = (FakeReachability)Platform.Reachability;
        Lua.AddLoader(BuiltInScripts.Find);
        AddRecordingFacade();
    }

    private CheckResManager Launcher()
    {
        var scene = new SceneObject("Launcher", _root);
        var tip = new SceneObject("Tip", scene);
        var launcher = new CheckResManager
        {
            text = new SceneObject("Status", scene).AddComponent<Text>(),
            tipGo = tip,
            tipText = new SceneObject("TipText", tip).AddComponent<Text>(),
            enter_Btn = new SceneObject("Enter", tip).AddComponent<Button>(),
            quit_Btn = new SceneObject("Quit", scene).AddComponent<Button>(),
        };
        tip.SetActive(false);
        scene.AddComponent(launcher);
        return launcher;
    }

    private bool ChatStarted => Lua.DoString("return ChatRoomStarted == true", "test")[0] is true;

    [Fact]
    public void With_a_network_the_chat_room_starts_in_the_first_frame_and_the_launcher_goes()
    {
        var launcher = Launcher();
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        Assert.Equal(45, Time.TargetFrameRate);

        World.Step(Frame);

        Assert.Equal(CheckResManager.StartCode, LuaProgram.luaStartCode);
        Assert.NotNull(_root.GetComponent<LuaProgram>());
        Assert.True(launcher.IsDestroyed);
        Assert.Empty(((FakeHttpService)Platform.Http).Requests);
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

    public override void Dispose()
    {
        Screen.Orientation = _savedOrientation;
        Time.TargetFrameRate = _savedFrameRate;
        Screen.SleepTimeout = Screen.SystemSetting;
        base.Dispose();
    }
}
