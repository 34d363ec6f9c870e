using Assets.Code.Pasik;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using static Tests.Games.Pasik.PasikPacks;

namespace Tests.Games.Pasik;

/// <summary>The Pasik room selection against a Pasik peer: room and desk joins with their time-outs and refusals, the exit, the avatar and the coins text.</summary>
public sealed class PasikSelectRoomTests : PasikNetTest
{
    private const float Frame = 1f / 60;

    private readonly SceneObject _canvas;
    private readonly FakeHttpService _http = new();

    public PasikSelectRoomTests()
    {
        Platform.Http = _http;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        _canvas = RectTransform.Create("Canvas").Object;
        _canvas.AddComponent<Canvas>();
        Context.USER_DATA = new UserData { Token = "tok", NickName = "Nick", Head = "12", Gold = 123456 };
        PasikResourceStoreTests.Reset();
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = 0 function JmpGame(a, b) jumps = jumps + 1 end", "test");
        Context_Pasik.DeskID = Context_Pasik.OrderID = Context_Pasik.SceneID = Context_Pasik.Level = -1;
    }

    public override void Dispose()
    {
        PasikResourceStoreTests.Reset();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    private static long Jumps() => (long)LuaProgram.luaEnv!.DoString("return jumps", "test")[0];

    private Pasik_SelectRoomLayout Layout()
    {
        var root = RectTransform.Create("SelectRoomLayout", _canvas.Transform).Object;
        root.SetActive(false);
        var layout = root.AddComponent<Pasik_SelectRoomLayout>();
        layout.UserHead = RectTransform.Create("UserHead", root.Transform).Object.AddComponent<Image>();
        layout.UserNick = RectTransform.Create("UserNick", root.Transform).Object.AddComponent<Text>();
        layout.UserGold = RectTransform.Create("UserGold", root.Transform).Object.AddComponent<Text>();
        var bar = RectTransform.Create("Bar", root.Transform);
        RectTransform.Create(Pasik_SelectRoomLayout.HelpIconName, bar).Object.AddComponent<Button>();
        root.SetActive(true);
        World.Step(Frame);
        return layout;
    }

    private IEnumerable<MessagePanel> Toasts() =>
        _canvas.GetComponentsInChildren<MessagePanel>(true).Where(t => !t.Object.IsDestroyed);

    private string ToastText() => Assert.Single(Toasts()).Txt!.Value;

    private void RunToEnd(Routine routine, float step = Frame) =>
        Eventually(() =>
        {
            World.Step(step);
            return !routine.IsRunning;
        }, "the room entry did not end");

    private static JObject Status(int status, string message = "") => new() { ["Status"] = status, ["Message"] = message };

    [Fact]
    public void A_granted_room_and_desk_keep_the_desk_seat_and_scene_of_the_reply()
    {
        Peer.Answer(UserCmd.UserJoinRoom, _ => Status(1));
        Peer.Answer(UserCmd.UserJoinDesk, _ => new JObject { ["Status"] = 1, ["DeskID"] = 7, ["OrderID"] = 2, ["SceneID"] = 3 });
        Connect();
        var layout = Layout();

        RunToEnd(layout.StartRoutine(layout.EnterNormalGame(2)));

        var room = NextReceived(UserCmd.UserJoinRoom);
        Assert.Equal(2, (int)room.Data["Level"]!);
        Assert.Equal("tok", (string?)room.Data["Token"]);
        Assert.Equal("tok", (string?)NextReceived(UserCmd.UserJoinDesk).Data["Token"]);
        Assert.Equal((2, 7, 2, 3), (Context_Pasik.Level, Context_Pasik.DeskID, Context_Pasik.OrderID, Context_Pasik.SceneID));
        Assert.Empty(Toasts());
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "room silent", Pasik_SelectRoomLayout.TimeOutText },
        { "room refused", "x" },
        { "desk silent", Pasik_SelectRoomLayout.TimeOutText },
        { "desk refused", "y" },
        { "room status no number", "z" },
        { "room dropped", GameItem_Pasik.DisconnectedText },
        { "desk dropped", GameItem_Pasik.DisconnectedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_silent_or_refusing_server_is_told_in_the_toast_and_the_seat_is_not_taken(string way, string text)
    {
        if (way == "room refused") Peer.Answer(UserCmd.UserJoinRoom, _ => Status(0, "x"));
        if (way == "room status no number") Peer.Answer(UserCmd.UserJoinRoom, _ => new JObject { ["Status"] = "abc", ["Message"] = "z" });
        else if (way.StartsWith("desk", StringComparison.Ordinal)) Peer.Answer(UserCmd.UserJoinRoom, _ => Status(1));
        if (way == "desk refused") Peer.Answer(UserCmd.UserJoinDesk, _ => Status(0, "y"));
        if (way == "room dropped") Peer.DropOn(UserCmd.UserJoinRoom);
        if (way == "desk dropped") Peer.DropOn(UserCmd.UserJoinDesk);
        Connect();
        var layout = Layout();
        World.Step(0.5f, 4); // the selection's own record refresh is over
        var before = World.RunningRoutineCount;

        RunToEnd(layout.StartRoutine(layout.EnterNormalGame(1)), step: 0.5f);
        Assert.Equal(before, World.RunningRoutineCount);

        Assert.Equal(text, ToastText());
        Assert.True(Assert.Single(Toasts()).IsHide);
        Assert.Equal(-1, Context_Pasik.DeskID);
        if (way.StartsWith("room", StringComparison.Ordinal)) Assert.DoesNotContain(Peer.Received, m => m.Cmd == UserCmd.UserJoinDesk);
    }

    [Fact]
    public void A_join_waits_ten_seconds_and_a_reply_first_looked_at_after_them_counts_as_none()
    {
        Connect();
        var layout = Layout();
        var routine = layout.StartRoutine(layout.EnterNormalGame(0));
        World.Step(9.9f);
        Assert.True(routine.IsRunning);
        Assert.Empty(Toasts());

        Peer.Answer(UserCmd.UserJoinRoom, _ => Status(1));
        var second = layout.StartRoutine(layout.EnterNormalGame(0));
        Eventually(() => !NetManager.HasHandler(UserCmd.UserJoinRoom), "no room reply");
        World.Step(10.5f);

        Assert.False(routine.IsRunning);
        Assert.False(second.IsRunning);
        Assert.All(Toasts(), t => Assert.Equal(Pasik_SelectRoomLayout.TimeOutText, t.Txt!.Value));
        Assert.Equal(2, Toasts().Count());
        Assert.False(NetManager.HasHandler(UserCmd.UserJoinDesk));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_tells_the_server_and_jumps_a_second_later_then_unloads_the_packs(bool serverAnswers)
    {
        var stoppedAtJump = false;
        if (serverAnswers) Peer.Answer(UserCmd.LeaveGame, _ => Status(1));
        Connect();
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/prefabs/selectroomlayout.tpl");
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.BUNDLE[2] = TemplatePack("scene", Root + "2/scene.tpl");
        MyResources.InitSelect();
        var layout = Layout();

        layout.Btn_Exit_OnClick();

        Assert.Equal("tok", (string?)NextReceived(UserCmd.LeaveGame).Data["Token"]);
        Assert.False(layout.UserHead!.Object.ActiveSelf);
        Assert.False(layout.UserNick!.Object.ActiveSelf);
        Assert.False(layout.UserGold!.Object.ActiveSelf);
        if (serverAnswers) Eventually(() => !NetManager.IsConnected(), "the reply did not stop the connection");
        World.Step(0.9f);
        Assert.Equal(0, Jumps());
        stoppedAtJump = !NetManager.IsConnected();
        World.Step(0.15f);

        Assert.Equal(1, Jumps());
        Assert.Equal(serverAnswers, stoppedAtJump);
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.NotNull(MyResources.BUNDLE[2]);
        Assert.False(Assets.Code.Default.ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME));
    }

    [Fact]
    public void The_selection_shows_the_nickname_a_built_in_avatar_the_help_button_and_follows_the_coins_at_each_fixed_step()
    {
        var layout = Layout();

        Assert.Equal("Nick", layout.UserNick!.Value);
        Assert.Same(Context.GetUserHead("12")!.Texture, layout.UserHead!.Sprite!.Texture);
        Assert.NotNull(layout.HelpIcon);
        World.Step(0.02f);
        Assert.Equal("12.35", layout.UserGold!.Value);
        Context.USER_DATA!.Gold = 5_000_000;
        World.Step(0.02f);
        Assert.Equal("500.00", layout.UserGold.Value);
    }

    [Fact]
    public void An_avatar_address_goes_to_the_image_loader_and_the_record_is_refreshed_a_second_after_showing()
    {
        Context.USER_DATA!.Head = "http://127.0.0.1:1/head.png";
        var layout = Layout();
        Eventually(() => _http.Requests.Any(r => r.Url == "http://127.0.0.1:1/head.png"), "the avatar was not asked for");

        var before = _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal));
        World.Step(0.9f);
        Assert.Equal(before, _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal)));
        World.Step(0.2f);
        Eventually(() => _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal)) > before, "no record refresh");
    }
}
