using Assets.Code.Poker;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Hall.Panels;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>
/// Every game tile's way into its game server, one row a game: a connection the server drops while the
/// enter request waits, a server that never answers, and (for the fish games Dorvo and Fenla) a server that
/// refuses the connection or the enter. The tile's failure path runs within the wait's limit, the overlay
/// goes, the player is told why, no routine is left running and the lobby stays: no pack is loaded and
/// nothing jumps into the game. Then, for Dorvo and Fenla, the tile's pack addresses and which parts count as
/// loaded for the download service.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class TileEnterTests : PanelTest
{
    private readonly PacketPeer _peer = new();

    public TileEnterTests()
    {
        ServerOverrides.Reset();
        HallCtx.USER_DATA = new UserData { Token = "tok-tile", NickName = "Nick", Head = "12", ID = 7 };
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = ''\nfunction JmpGame(scene, file, flag) jumps = jumps .. scene .. '|' .. file .. '|' .. tostring(flag) .. ';' end", "test");
        _peer.Start();
    }

    public override void Dispose()
    {
        foreach (var game in Games.Values)
        {
            game.Kit.Reset();
            Array.Fill(game.Slots(), null);
        }
        _peer.Dispose();
        ServerOverrides.Reset();
        HallCtx.USER_DATA = null;
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    private static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>A game's tile as the lobby holds it, its connection, its pack slots, and what it tells the player.</summary>
    public sealed record TileGame(string Port, Func<SceneObject, GameItemBase> Make, GameConnection Kit, Func<Pack?[]> Slots, string ConnectFailedText,
        string ClosedText, string SilentText, float EnterLimit);

    private static readonly Dictionary<string, TileGame> Games = new()
    {
        ["selvat"] = new("selvat", o => o.AddComponent<GameItem_Selvat>(), Assets.Code.Selvat.NetManager.Kit, () => Assets.Code.Selvat.MyResources.BUNDLE,
            GameItem_Selvat.ConnectFailedText, GameItem_Selvat.DisconnectedText, GameItem_Selvat.EnterTimeoutText, GameItem_Selvat.EnterTimeout),
        ["selvathandsel"] = new("selvathandsel", o =>
            {
                var tile = o.AddComponent<Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel>();
                tile.GameID = Assets.Scritp.Game_SelvatHandsel.SelvatHandselScene.GameID;
                return tile;
            }, Assets.Code.SelvatHandsel.NetManager.Kit, () => Assets.Code.SelvatHandsel.MyResources.BUNDLE,
            Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.ConnectFailedText, Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.DisconnectedText, Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.EnterTimeoutText,
            Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.EnterTimeout),
        ["poker"] = new("poker", o => o.AddComponent<GameItem_Poker>(), Poker_NetManager.Kit, () => Poker_MyResources.BUNDLE,
            GameItem_Poker.ConnectFailedText, GameItem_Poker.ClosedText, GameItem_Poker.EnterTimeoutText, GameItem_Poker.EnterLimit),
        ["fenla"] = new("fenla", o => o.AddComponent<GameItem_Fenla>(), Assets.Code.Fenla.NetManager.Kit, () => Assets.Code.Fenla.MyResources.BUNDLE,
            GameItem_Fenla.ConnectFailedText, GameItem_Fenla.DisconnectedText, GameItem_Fenla.EnterTimedOutText, Assets.Code.Fenla.ReplyWait.TileEnterTimeOut),
        ["dorvo"] = new("dorvo", o => o.AddComponent<GameItem_Dorvo>(), Assets.Code.Dorvo.NetManager.Kit, () => Assets.Code.Dorvo.MyResources.BUNDLE,
            GameItem_Dorvo.ConnectFailedText, GameItem_Dorvo.DisconnectedText, GameRequest.NetworkErrorText, GameRequest.DefaultTimeOut),
        ["pasik"] = new("pasik", o => o.AddComponent<GameItem_Pasik>(), Assets.Code.Pasik.NetManager.Kit, () => Assets.Code.Pasik.MyResources.BUNDLE,
            GameItem_Pasik.ConnectFailedText, GameItem_Pasik.DisconnectedText, GameRequest.NetworkErrorText, GameRequest.DefaultTimeOut),
    };

    public static TheoryData<string> Names() => new(Games.Keys);

    private (TileGame Game, GameItemBase Tile) Prepare(string name)
    {
        var game = Games[name];
        game.Kit.Reset();
        Array.Fill(game.Slots(), null); // what an earlier test left in the slots is no pack of this entry
        ServerOverrides.SetPort(game.Port, _peer.Port);
        var root = RectTransform.Create("Tile", Canvas.Transform);
        var tile = game.Make(root.Object);
        return (game, tile);
    }

    private List<string> Toasts() =>
        World.FindObjectsOfType<MessagePanel>().Where(p => !p.IsDestroy).Select(p => p.Txt?.Value ?? "").ToList();

    private int Overlays() => World.FindObjectsOfType<LoadingPanel>().Count(p => !p.IsDestroy && p.Object.ActiveSelf);

    /// <summary>Steps frames, letting the network threads run between them, until the condition holds; the game time it took.</summary>
    private double StepUntil(Func<bool> condition, string what)
    {
        var start = World.Clock.Elapsed;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Step(Frame);
            Thread.Sleep(1);
        }
        return World.Clock.Elapsed - start;
    }

    /// <summary>
    /// Steps frames until the server has seen the enter request, giving the network threads time after each
    /// frame, so that the game time counted since the request went out is that of a frame or two.
    /// </summary>
    private void StepUntilAsked(Func<int> asked)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (asked() != 1)
        {
            Assert.True(DateTime.UtcNow < until, "the enter request never reached the server");
            World.Step(Frame);
            SpinWait.SpinUntil(() => asked() == 1, 20);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_connection_dropped_while_the_enter_waits_ends_it_at_once_with_the_tiles_text(string name)
    {
        var (game, tile) = Prepare(name);
        var asked = 0;
        _peer.On(10000, m =>
        {
            Interlocked.Increment(ref asked);
            m.From.Close();
        });
        var before = World.RunningRoutineCount;
        var routine = tile.StartRoutine(tile.Loading());
        StepUntilAsked(() => Volatile.Read(ref asked));

        var took = StepUntil(() => !routine.IsRunning, "the enter still waits");

        Assert.InRange(took, 0, 1);
        Assert.Equal([game.ClosedText], Toasts());
        Assert.Equal(0, Overlays());
        Assert.Equal(before, World.RunningRoutineCount);
        InTheLobby(game, connected: false);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void An_enter_the_server_never_answers_ends_at_the_tiles_limit_and_stops_the_connection(string name)
    {
        var (game, tile) = Prepare(name);
        var asked = 0;
        _peer.On(10000, _ => Interlocked.Increment(ref asked));
        var before = World.RunningRoutineCount;
        var routine = tile.StartRoutine(tile.Loading());
        StepUntilAsked(() => Volatile.Read(ref asked));

        World.Step(0.5f, (int)(game.EnterLimit / 0.5f) - 1); // half a second before the limit
        Assert.True(routine.IsRunning);
        Assert.Equal(1, Overlays());
        World.Step(0.5f, 3);

        Assert.False(routine.IsRunning);
        Assert.Equal([game.SilentText], Toasts());
        Assert.Equal(0, Overlays());
        Assert.Equal(before, World.RunningRoutineCount);
        InTheLobby(game, connected: false);
        Assert.False(game.Kit.HasHandler(10000)); // a late reply finds no waiting routine
    }

    public enum Refusal { Connection, Enter }

    public static TheoryData<string, Refusal> Refusals => new()
    {
        { "dorvo", Refusal.Connection },
        { "dorvo", Refusal.Enter },
        { "fenla", Refusal.Connection },
        { "fenla", Refusal.Enter },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_connection_or_enter_closes_the_overlay_and_shows_why_and_only_a_refused_enter_keeps_the_connection(string name, Refusal refusal)
    {
        var (game, tile) = Prepare(name);
        if (refusal == Refusal.Connection) _peer.Dispose(); // the port now refuses
        else _peer.On(10000, m => m.Reply(new JObject { ["Status"] = 2, ["Message"] = "账号已在游戏中" }));
        var before = World.RunningRoutineCount;
        var routine = tile.StartRoutine(tile.Loading());

        StepUntil(() => !routine.IsRunning, "the enter still waits");

        Assert.Equal([refusal == Refusal.Connection ? game.ConnectFailedText : "账号已在游戏中"], Toasts());
        World.Step(Frame);
        Assert.Equal(0, Overlays());
        Assert.Equal(before, World.RunningRoutineCount);
        InTheLobby(game, connected: refusal == Refusal.Enter);
    }

    public static TheoryData<string, string, string[]> PackAddresses => new()
    {
        { "dorvo", WebClient.ASSETSS_Dorvo, ["dorvo_select.p", "dorvo_game.p", "dorvo_scene.p"] },
        { "fenla", WebClient.ASSETSS_Fenla, ["fenla_select.p", "fenla_game.p", "fenla_scene.p"] },
    };

    [Theory]
    [MemberData(nameof(PackAddresses))]
    public void The_pack_addresses_are_the_three_parts_in_the_web_pack_folder(string name, string folder, string[] files)
    {
        var tile = Games[name].Make(RectTransform.Create("Tile", Canvas.Transform).Object);
        tile.GetDownUrl();
        Assert.Equal(files.Select(f => folder + f), tile.DownUrl);
    }

    public static TheoryData<string, int, bool> PackLoaded => new()
    {
        // Dorvo: every part counts as loaded for the download service, whatever its slot holds
        { "dorvo", -1, true },
        { "dorvo", 0, true },
        { "dorvo", 1, true },
        { "dorvo", 5, true },
        // Fenla: a part counts as loaded when its slot holds a pack
        { "fenla", -1, false },
        { "fenla", 0, true },
        { "fenla", 1, false },
        { "fenla", 2, true },
        { "fenla", 3, false },
    };

    [Theory]
    [MemberData(nameof(PackLoaded))]
    public void A_part_counts_as_loaded_for_the_download_service_as_the_game_decides(string name, int index, bool loaded)
    {
        var game = Games[name];
        var slots = game.Slots();
        Array.Fill(slots, null);
        slots[0] = Pack.LoadFromMemory(new PackWriter().AddText("a.txt", "a").ToArray());
        slots[2] = Pack.LoadFromMemory(new PackWriter().AddText("b.txt", "b").ToArray());
        var tile = game.Make(RectTransform.Create("Tile", Canvas.Transform).Object);
        Assert.Equal(loaded, tile.IsPackLoaded(index));
    }

    /// <summary>After a failed enter: the connection as given, no pack in the game's slots, no jump into the game.</summary>
    private static void InTheLobby(TileGame game, bool connected)
    {
        Assert.Equal(connected, game.Kit.IsConnected);
        Assert.All(game.Slots(), Assert.Null);
        Assert.Equal("", Jumps);
    }
}
