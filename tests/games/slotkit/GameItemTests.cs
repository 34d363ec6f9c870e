using System.Collections.Concurrent;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>
/// The slot game's lobby tile against a packet peer on a free port standing in for the game server,
/// with the game's packs in the pack cache or behind a fake web site, on the hand-driven clock.
/// </summary>
public abstract class GameItemTests<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    /// <summary>
    /// The packs hold their contents under lower-case paths, so this is lowered to match.
    /// </summary>
    private static string Root => TGame.AssetFolder.ToLowerInvariant();

    /// <summary>The tile's jump into the game's scene, as the test's Lua JmpGame records it.</summary>
    private static string Jump => IsTwin ? "Game_SelvatHandsel|Game_SelvatHandsel|1" : "Game_Selvat|Game_Selvat|1";

    private const float Frame = 1f / 60;
    private const string Token = "tok-tile";
    /// <summary>
    /// A limit in real time for whatever depends on the connection; the game's own time moves only
    /// by the steps of the test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly PacketPeer _peer = new();
    private readonly BlockingCollection<PeerMessage> _enters = new();
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this still holds the folder from
    /// before the test.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly FakeHttpService _http = new();
    private readonly LogCapture _log = new();
    private readonly SceneObject _canvas;

    protected GameItemTests()
    {
        World.Reset();
        Platform.UseFakes();
        Platform.Http = _http;
        Paths.DataFolder = _data.Path;
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        SlotRow<TGame>.ForgetConnection();
        Store.AllDispose();
        _canvas = RectTransform.Create("Canvas").Object;
        _canvas.AddComponent<Canvas>();
        Context.USER_DATA = new UserData { Token = Token, Gold = 10_000 };
        _peer.Start();
        ServerOverrides.Reset();
        // The port is known only once the server has started, and the override must follow the
        // reset, which would remove it again.
        ServerOverrides.SetPort(PortName, _peer.Port);
        LuaProgram.ResetForTests();
        // Stands in for the jump function of the Lua program. Each call is kept as scene, folder
        // and flag joined by bars, so a test can compare jumps as text. It has to come after the
        // reset, or the reset would discard it.
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = s .. '|' .. f .. '|' .. tostring(flag) end", "test");
    }

    public void Dispose()
    {
        // The game's connection goes before the server it leads to, and further down the data
        // folder is set back before the temporary one is deleted.
        SlotRow<TGame>.ForgetConnection();
        _peer.Dispose();
        ServerOverrides.Reset();
        Store.AllDispose();
        LuaProgram.ResetForTests();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The pack holds one text named after its content, which lets a test tell which pack was
    /// loaded: "part2" is found as part2.txt, "web2" as web2.txt.
    /// </summary>
    private static byte[] PackBytes(string content) =>
        new PackWriter().AddText(Root + content + ".txt", content).ToArray();

    /// <summary>Part <paramref name="part"/> of the game in the pack cache, with its download marker.</summary>
    private static void Cached(int part)
    {
        // A part counts as present by its file and its marker together. Some tests later delete
        // the file and leave the marker, to get a tile that looks ready but has to fetch.
        File.WriteAllBytes(Context.GetGameSavePath(TGame.GameID, part), PackBytes("part" + part));
        Settings.SetInt($"Game_Is_Down_{TGame.GameID}_" + part, 1);
    }

    /// <summary>A tile on a ready game: every part cached and marked.</summary>
    private SlotGameItem<TGame> ReadyTile()
    {
        for (var part = 0; part < 3; part++) Cached(part);
        Settings.SetInt($"Game_Is_Down_{TGame.GameID}", 1);
        var root = RectTransform.Create("GameItem", _canvas.Transform);
        // The tile must not wake before it has its game number, from which it looks up the
        // markers; so the object stays off until GameID is set.
        root.Object.SetActive(false);
        root.Object.AddComponent<Image>();
        root.Object.AddComponent<Button>();
        var tile = SlotRow<TGame>.Add<SlotGameItem<TGame>>(root.Object);
        tile.GameID = TGame.GameID;
        root.Object.SetActive(true);
        // Status 1 is what the tests build on, since a click in another state would take another
        // path. A wrong setup fails here and not in the middle of a test.
        Assert.Equal(1, tile.GameStatus);
        return tile;
    }

    private static void Click(GameItemBase tile) => tile.Object.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The request is noted before it is answered, so a test can also wait for one that gets no
    /// reply. An answer of null leaves the tile waiting.
    /// </summary>
    private void EnterAnswers(Func<PeerMessage, JObject?> answer) =>
        _peer.On(SlotUserCmd.EnterGame, m =>
        {
            _enters.Add(m);
            if (answer(m) is { } data) m.Reply(data);
        });

    /// <summary>
    /// Steps the game while real time passes for the connection; the short sleep lets the network
    /// threads work. The number of frames run is not fixed, so tests that check a duration count
    /// their own steps afterwards.
    /// </summary>
    private static void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Current.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Gives an empty text when there was no jump and puts commas between several. Comparing it
    /// with a single jump therefore also shows that there was no second one.
    /// </summary>
    private static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    /// <summary>
    /// Panels already marked for removal are left out as well as those removed, while hidden ones
    /// are still counted.
    /// </summary>
    private LoadingPanel[] Overlays() =>
        _canvas.GetComponentsInChildren<LoadingPanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    private MessagePanel[] Toasts() =>
        _canvas.GetComponentsInChildren<MessagePanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    [Fact]
    public void An_accepted_entry_loads_the_scene_and_selection_packs_and_jumps_with_the_overlay_left_up()
    {
        EnterAnswers(_ => new JObject { ["Status"] = 1, ["Message"] = "ok" });
        var tile = ReadyTile();

        Click(tile);
        // No frame has run since the click, so the overlay must come up within the click itself,
        // and there must be just one.
        var overlay = Assert.Single(Overlays());
        Assert.False(overlay.IsTimeOut);
        Assert.False(overlay.IsHide);
        StepUntil(() => Jumps().Length > 0, "no scene jump");

        Assert.Equal(Jump, Jumps());
        Assert.True(_enters.TryTake(out var enter));
        Assert.Equal(Token, (string?)enter!.Data["Token"]);
        // The scene and selection packs are in their slots and the game pack's slot 1 is still
        // empty: it is not needed for the jump.
        Assert.NotNull(Store.BUNDLE[2]!.LoadText(Root + "part2.txt"));
        Assert.NotNull(Store.BUNDLE[0]!.LoadText(Root + "part0.txt"));
        Assert.Null(Store.BUNDLE[1]);
        Assert.Same(overlay, Assert.Single(Overlays()));
        Assert.Empty(Toasts());
        Assert.NotNull(Net.Client); // the scene takes the connection over
        Assert.Contains(_log.Lines, l => l.Text == "资源加载成功");
    }

    [Fact]
    public void Parts_missing_from_the_cache_are_fetched_from_their_addresses_scene_pack_first_and_a_failed_part_is_only_logged()
    {
        EnterAnswers(_ => new JObject { ["Status"] = 1 });
        var tile = ReadyTile();
        // Two files go but their markers stay, so the tile still counts as ready. The web site
        // then serves part 2 only and answers 404 for part 0.
        File.Delete(Context.GetGameSavePath(TGame.GameID, 0));
        File.Delete(Context.GetGameSavePath(TGame.GameID, 2));
        _http.Handler = request => request.Url.Contains($"/{TGame.GameID}_2.p", StringComparison.Ordinal)
            ? HttpResponse.FromBytes(200, PackBytes("web2"))
            : HttpResponse.FromText(404, "");

        Click(tile);
        StepUntil(() => Jumps().Length > 0, "no scene jump");

        // The order is part of the check: part 2, the scene, comes before part 0, the selection.
        // Part 1 is not asked for.
        Assert.Equal([Context.GetGameDownloadUrl(TGame.GameID, 2), Context.GetGameDownloadUrl(TGame.GameID, 0)], _http.Requests.Select(r => r.Url));
        Assert.NotNull(Store.BUNDLE[2]!.LoadText(Root + "web2.txt"));
        Assert.Null(Store.BUNDLE[0]);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("---" + Context.GetGameDownloadUrl(TGame.GameID, 0), StringComparison.Ordinal));
        Assert.Equal(Jump, Jumps());
    }

    [Fact]
    public void A_part_whose_slot_holds_a_pack_is_not_loaded_again()
    {
        var held = Pack.LoadFromMemory(PackBytes("held"), "held");
        Store.BUNDLE[2] = held;
        var tile = ReadyTile();
        File.Delete(Context.GetGameSavePath(TGame.GameID, 2));

        // The routine is driven by hand here. It ends at its first step, and with the cached file
        // gone a load would have had to go to the web, where no request is seen.
        var load = tile.LoadAssetsBundle(2);

        Assert.False(load.MoveNext());
        Assert.Same(held, Store.BUNDLE[2]);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_refused_entry_shows_the_servers_message_in_the_fixed_toast_and_keeps_the_connection()
    {
        EnterAnswers(_ => new JObject { ["Status"] = 0, ["Message"] = "金币不足" });
        var tile = ReadyTile();

        Click(tile);
        StepUntil(() => Toasts().Length > 0, "no toast");

        var toast = Assert.Single(Toasts());
        Assert.Equal("金币不足", toast.Txt!.Value);
        Assert.True(toast.IsHide);
        Assert.NotEqual(new Color(1, 0, 0, 1), toast.Txt.Color); // the template's colour, not the error toast's red
        Assert.Empty(Overlays());
        Assert.Equal("", Jumps());
        // A refusal ends only the entry: the connection stays, no pack was loaded and the overlay
        // is gone, so the player can click again.
        Assert.NotNull(Net.Client);
        Assert.All(Store.BUNDLE, Assert.Null);
    }

    [Fact]
    public void A_connection_closed_before_the_enter_reply_shows_the_disconnection_toast()
    {
        // The server drops the connection on receiving the request and returns null, so the tile
        // is still waiting for its reply when the loss comes in.
        EnterAnswers(m =>
        {
            m.From.Close();
            return null;
        });
        var tile = ReadyTile();

        Click(tile);
        StepUntil(() => Toasts().Length > 0, "no toast");

        var toast = Assert.Single(Toasts());
        Assert.Equal(SlotGameItem<TGame>.DisconnectedText, toast.Txt!.Value);
        Assert.Equal(new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.Empty(Overlays());
        Assert.Equal("", Jumps());
    }

    [Fact]
    public void An_enter_request_without_a_reply_gives_up_after_15_s_and_closes_the_connection()
    {
        EnterAnswers(_ => null);
        var tile = ReadyTile();

        Click(tile);
        StepUntil(() => _enters.Count > 0, "no enter request");
        // the request reached the server a few frames after it went out
        for (var i = 0; i < 145; i++) World.Current.Step(0.1f);
        // 145 steps of 0.1 s make 14.5 s, just short of the limit, and the tile must still be
        // waiting.
        Assert.Empty(Toasts());
        Assert.Single(Overlays());
        // Another second brings the total to 15.5 s. The half second on either side of 15 s allows
        // for the frames that passed before the request was seen.
        for (var i = 0; i < 10; i++) World.Current.Step(0.1f);

        var toast = Assert.Single(Toasts());
        Assert.Equal(SlotGameItem<TGame>.EnterTimeoutText, toast.Txt!.Value);
        Assert.Empty(Overlays());
        Assert.Equal("", Jumps());
        // The client closes outside the stepped frames, so this is awaited in real time.
        Assert.True(SpinWait.SpinUntil(() => Net.Client is not { Connected: true }, Patience));
    }

    [Fact]
    public void A_refused_connection_shows_its_toast_a_tenth_of_a_second_after_the_connect_result()
    {
        // The port override still points to the stopped server, so the connection attempt is
        // refused.
        _peer.Stop();
        var tile = ReadyTile();

        Click(tile);
        // no frame runs until the result is in, so the routine sees it in the next frame
        Assert.True(SpinWait.SpinUntil(
            () => _log.Lines.Any(l => l.Text.StartsWith(TGame.Name + " game connection failed", StringComparison.Ordinal)), Patience),
            "the connect did not fail");
        // the connect thread hands the result on right after its log line; the wait's handler goes with it
        Assert.True(SpinWait.SpinUntil(() => !Net.Kit.HasHandler(Net.CMD_OPEN), Patience), "the connect result was not handed on");
        // frames of a hundredth of a second: the result is seen in the first, the toast follows 0.1 s later
        const float frame = 0.0101f;
        // Eight frames make 0.0808 s, of which 0.0707 s lie after the first one, in which the
        // result is seen: still less than 0.1 s. With the three frames below it is ten after the
        // first, or 0.101 s, just past the delay. That is why a frame is a little longer than a
        // hundredth.
        for (var i = 0; i < 8; i++) World.Current.Step(frame);
        Assert.Empty(Toasts());
        Assert.Single(Overlays());
        for (var i = 0; i < 3; i++) World.Current.Step(frame);

        var toast = Assert.Single(Toasts());
        Assert.Equal(SlotGameItem<TGame>.ConnectFailedText, toast.Txt!.Value);
        Assert.Equal(new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.Empty(Overlays());
        Assert.Null(Net.Client);
    }

    [Fact]
    public void The_test_update_addresses_are_the_three_pack_files_on_the_games_pack_folder()
    {
        var tile = ReadyTile();

        tile.GetDownUrl();

        // The common folder is cut off by its length to compare the bare file names; the line
        // below makes sure that it was really the folder that was cut off.
        Assert.Equal(
            IsTwin ? ["cjselvat_select.p", "cjselvat_game.p", "cjselvat_scene.p"] : ["selvat_select.p", "selvat_game.p", "selvat_scene.p"],
            tile.DownUrl.Select(u => u[TGame.PackBase.Length..]));
        Assert.All(tile.DownUrl, u => Assert.StartsWith(TGame.PackBase, u, StringComparison.Ordinal));
        Assert.Equal(3, tile.Count);
    }
}

/// <summary>
/// The base class is abstract, so its tests run only through a closed class such as this one. The
/// collection keeps them from running beside other tests that use the same static settings.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatGameItemTests : GameItemTests<Assets.Scritp.Game_Selvat.SelvatGame>;

/// <summary>
/// Runs the same tests for the jackpot twin; the expected jump and pack names follow from IsTwin in
/// the base class.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGameItemTests : GameItemTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
