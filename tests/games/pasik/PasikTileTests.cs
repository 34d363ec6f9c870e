/*
 * Runs the lobby tile's Loading() routine from connect to scene jump against a local peer. The
 * data folder is moved to a temporary one, where CachePart puts pack files so that they are read
 * from disk, and a part without a file goes to the fake HTTP service. RunToEnd steps frames while
 * the network threads work, and the tests then look at the pack slots, the toasts, the overlay and
 * the jumps. The jump is a Lua function that appends its arguments to a string.
 */
using Assets.Code.Pasik;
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

/// <summary>
/// The Pasik lobby tile against a Pasik peer: connect, enter with the token, packs 0 and 2 into the store
/// and the scene jump; the failure ways (no server, a close while entering, a refusal) and the pack slots.
/// </summary>
public sealed class PasikTileTests : PasikNetTest
{
    private const float Frame = 1f / 60;

    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the real folder before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly SceneObject _canvas;
    private readonly FakeHttpService _http = new();

    public PasikTileTests()
    {
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        _canvas = RectTransform.Create("Canvas").Object;
        _canvas.AddComponent<Canvas>();
        Context.USER_DATA = new UserData { Token = "tok" };
        PasikPacks.ResetStore();
        LuaProgram.ResetForTests();
        // Each call appends its arguments and a semicolon, so one string shows both how often the
        // jump ran and with what: two jumps would leave two entries.
        LuaProgram.luaEnv!.DoString("jumps = '' function JmpGame(a, b, c) jumps = jumps .. a .. ',' .. b .. ',' .. tostring(c) .. ';' end", "test");
    }

    public override void Dispose()
    {
        PasikPacks.ResetStore();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        LuaProgram.ResetForTests();
        // The static path goes back before the temporary folder is deleted, so it does not point
        // at a folder that is gone.
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return jumps", "test")[0];

    /// <summary>
    /// The holder is inactive until GameID is set, so the tile wakes knowing its game. Waking also
    /// clears files from the data folder, which fixes the order of calls: first Tile(), then
    /// CachePart().
    /// </summary>
    private GameItem_Pasik Tile()
    {
        var holder = new SceneObject("Tile_Pasik", _canvas);
        holder.SetActive(false);
        var tile = holder.AddComponent<GameItem_Pasik>();
        tile.GameID = 2;
        holder.SetActive(true);
        return tile;
    }

    /// <summary>
    /// Writes a pack with one template to the path where game 2 looks for this part. The file has
    /// no download marker, so a tile that wakes afterwards would remove it.
    /// </summary>
    private static void CachePart(int part, string path)
    {
        var file = Context.GetGameSavePath(2, part);
        File.WriteAllBytes(file, new PackWriter().AddTemplate(path, Tpl(AssetNames.NameOf(path))).ToArray());
    }

    /// <summary>Steps frames until the routine ends, the network threads given time between frames.</summary>
    private void RunToEnd(Routine routine)
    {
        // The condition itself steps a frame, so each poll moves the game on and the routine can
        // react to what the network threads delivered in between.
        Eventually(() =>
        {
            World.Step(Frame);
            return !routine.IsRunning;
        }, "the tile's entering did not end");
    }

    /// <summary>
    /// Inactive toasts are included, so one that was made but is hidden still counts; destroyed
    /// ones are left out.
    /// </summary>
    private IEnumerable<MessagePanel> Toasts() =>
        _canvas.GetComponentsInChildren<MessagePanel>(true).Where(t => !t.Object.IsDestroyed);

    /// <summary>
    /// An overlay already marked for removal counts as gone even while its object exists; null
    /// means that no overlay is up.
    /// </summary>
    private LoadingPanel? Overlay() =>
        _canvas.GetComponentsInChildren<LoadingPanel>(true).FirstOrDefault(p => !p.Object.IsDestroyed && !p.IsDestroy);

    [Fact]
    public void A_granted_entry_sends_the_token_loads_parts_0_and_2_and_jumps_with_the_overlay_left_up()
    {
        Peer.Answer(UserCmd.EnterGame, _ => new JObject { ["Status"] = 1 });
        var tile = Tile(); // first: a tile that wakes removes part files without their download markers
        CachePart(0, Root + "0/prefabs/selectroomlayout.tpl");
        CachePart(2, Root + "2/scene.tpl");

        RunToEnd(tile.StartRoutine(tile.Loading()));

        Assert.Equal("tok", (string?)NextReceived(UserCmd.EnterGame).Data["Token"]);
        Assert.True(MyResources.BUNDLE[0]!.Contains(Root + "0/prefabs/selectroomlayout.tpl"));
        Assert.True(MyResources.BUNDLE[2]!.Contains(Root + "2/scene.tpl"));
        // The table's own pack, part 1, is not loaded by the tile.
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.Equal("Game_Pasik,Game_Pasik,1;", Jumps());
        var overlay = Overlay();
        Assert.NotNull(overlay);
        // After a granted entry the overlay must stay up, neither timed out nor hiding, to cover
        // the change of scene.
        Assert.False(overlay!.IsTimeOut);
        Assert.False(overlay.IsHide);
        Assert.Empty(Toasts());
        // One log entry for each of the two loaded parts. No HTTP request was made, since both
        // files were in the data folder.
        Assert.Equal(2, Logged.Count(l => l.Text == GameItem_Pasik.PackLoadedText));
        Assert.Empty(_http.Requests);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void The_enter_request_goes_out_a_tenth_of_a_second_after_the_connect_result_was_seen()
    {
        var tile = Tile();
        tile.StartRoutine(tile.Loading());
        // The handler for the connect result is removed when the result arrives. The world is not
        // stepped here, so the routine has not seen it yet and its delay has not begun.
        Eventually(() => !NetManager.HasHandler(NetManager.CMD_OPEN), "no connect result");

        // The delay counts from this frame: 0.05 s is too early, and 0.05 + 0.06 = 0.11 s is past
        // the tenth of a second. A registered EnterGame handler is the sign that the request was
        // sent.
        World.Step(Frame); // sees the result
        Assert.False(NetManager.HasHandler(UserCmd.EnterGame));
        World.Step(0.05f);
        Assert.False(NetManager.HasHandler(UserCmd.EnterGame));
        World.Step(0.06f);
        Assert.True(NetManager.HasHandler(UserCmd.EnterGame));
        NextReceived(UserCmd.EnterGame);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "no server", GameItem_Pasik.ConnectFailedText },
        { "closed while entering", GameItem_Pasik.DisconnectedText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_connect_or_a_close_while_entering_hides_the_overlay_and_shows_the_error_toast(string way, string text)
    {
        // A closed port makes the connect itself fail, while the other case connects and loses the
        // peer as soon as the enter request arrives.
        if (way == "no server") ServerOverrides.SetPort("pasik", ClosedPort());
        else Peer.DropOn(UserCmd.EnterGame);
        var tile = Tile();

        RunToEnd(tile.StartRoutine(tile.Loading()));

        var toast = Assert.Single(Toasts());
        Assert.Equal(text, toast.Txt!.Value);
        // Red text tells the error toast from the one used for a refusal.
        Assert.Equal(new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.Null(Overlay());
        Assert.Equal("", Jumps());
        // Neither failure gets as far as the packs, so no slot is filled and no jump runs.
        Assert.All(MyResources.BUNDLE, Assert.Null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData("abc")] // no number: a refusal, not a routine that dies with the overlay up
    public void A_refused_entry_shows_the_servers_message_as_it_stands_in_the_fixed_toast_and_leaves_the_connection_open(object status)
    {
        // The status comes as a number or a text, so it is wrapped as whatever JSON type it has;
        // anything other than a granted status must end in the toast.
        Peer.Answer(UserCmd.EnterGame, _ => new JObject { ["Status"] = JToken.FromObject(status), ["Message"] = "x" });
        var tile = Tile();

        RunToEnd(tile.StartRoutine(tile.Loading()));

        var toast = Assert.Single(Toasts());
        Assert.Equal("x", toast.Txt!.Value);
        Assert.NotEqual(new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.True(toast.IsHide);
        Assert.Null(Overlay());
        Assert.Equal("", Jumps());
        // A refusal is an answer, not a network failure, so the connection stays up.
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_filled_slot_is_not_requested_and_a_part_that_fails_is_logged_and_the_jump_still_runs()
    {
        Peer.Answer(UserCmd.EnterGame, _ => new JObject { ["Status"] = 1 });
        // Slot 0 is filled in advance and no file is cached for part 2, so part 2 alone has to be
        // downloaded, and the HTTP service has no answer prepared for it.
        var select = TemplatePack("kept", Root + "0/prefabs/selectroomlayout.tpl");
        MyResources.BUNDLE[0] = select;
        var tile = Tile();

        RunToEnd(tile.StartRoutine(tile.Loading()));

        // The same pack object must still be there: a filled slot is neither loaded again nor
        // replaced.
        Assert.Same(select, MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[2]);
        var request = Assert.Single(_http.Requests);
        Assert.Equal(Context.GetGameDownloadUrl(2, 2), request.Url);
        // The error entry ends with the address that failed, which tells the parts apart in the
        // log.
        Assert.True(WasLogged(LogLevel.Error, t => t.EndsWith("---" + request.Url, StringComparison.Ordinal)));
        // A missing pack does not hold up the entry: the jump runs with slot 2 still empty.
        Assert.Equal("Game_Pasik,Game_Pasik,1;", Jumps());
    }

    [Fact]
    public void The_download_addresses_are_the_three_pack_files_in_the_fish_games_pack_folder()
    {
        var tile = Tile();
        // Fills DownUrl in slot order, so an address's index is its part number: 0 the selection,
        // 1 the table, 2 the scene.
        tile.GetDownUrl();
        Assert.Equal(
            [WebClient.ASSETSS_Pasik + "pasik_select.p", WebClient.ASSETSS_Pasik + "pasik_game.p", WebClient.ASSETSS_Pasik + "pasik_scene.p"],
            tile.DownUrl);
    }
}
