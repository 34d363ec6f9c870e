using Assets.Code.Poker;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Hall.Server.Transport;
using Tests.Foundation;
using Tests.Hall.Panels;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>
/// Every game tile's way into its game server, one row a game: a connection the server drops while the
/// enter request waits, and a server that never answers. The tile's failure path runs within the wait's
/// limit, the overlay goes, and no routine is left running.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class TileEnterTests : PanelTest
{
    private readonly PacketPeer _peer = new();

    public TileEnterTests()
    {
        ServerOverrides.Reset();
        HallCtx.USER_DATA = new UserData { Token = "tok-tile", NickName = "Nick", Head = "12", ID = 7 };
        _peer.Start();
    }

    public override void Dispose()
    {
        foreach (var game in Games.Values) game.Kit.Reset();
        _peer.Dispose();
        ServerOverrides.Reset();
        HallCtx.USER_DATA = null;
        base.Dispose();
    }

    /// <summary>A game's tile as the lobby holds it, its connection, and what it tells the player.</summary>
    public sealed record TileGame(string Port, Func<SceneObject, GameItemBase> Make, GameConnection Kit, string ClosedText, string SilentText, float EnterLimit);

    private static readonly Dictionary<string, TileGame> Games = new()
    {
        ["selvat"] = new("selvat", o => o.AddComponent<GameItem_Selvat>(), Assets.Code.Selvat.NetManager.Kit,
            GameItem_Selvat.DisconnectedText, GameItem_Selvat.EnterTimeoutText, GameItem_Selvat.EnterTimeout),
        ["selvathandsel"] = new("selvathandsel", o =>
            {
                var tile = o.AddComponent<Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel>();
                tile.GameID = Assets.Scritp.Game_SelvatHandsel.SelvatHandselScene.GameID;
                return tile;
            }, Assets.Code.SelvatHandsel.NetManager.Kit,
            Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.DisconnectedText, Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.EnterTimeoutText,
            Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel.EnterTimeout),
        ["poker"] = new("poker", o => o.AddComponent<GameItem_Poker>(), Poker_NetManager.Kit,
            GameItem_Poker.ClosedText, GameItem_Poker.EnterTimeoutText, GameItem_Poker.EnterLimit),
        ["fenla"] = new("fenla", o => o.AddComponent<GameItem_Fenla>(), Assets.Code.Fenla.NetManager.Kit,
            GameItem_Fenla.DisconnectedText, GameItem_Fenla.EnterTimedOutText, Assets.Code.Fenla.ReplyWait.TileEnterTimeOut),
        ["dorvo"] = new("dorvo", o => o.AddComponent<GameItem_Dorvo>(), Assets.Code.Dorvo.NetManager.Kit,
            GameItem_Dorvo.DisconnectedText, GameRequest.NetworkErrorText, GameRequest.DefaultTimeOut),
        ["pasik"] = new("pasik", o => o.AddComponent<GameItem_Pasik>(), Assets.Code.Pasik.NetManager.Kit,
            GameItem_Pasik.DisconnectedText, GameRequest.NetworkErrorText, GameRequest.DefaultTimeOut),
    };

    public static TheoryData<string> Names() => new(Games.Keys);

    private (TileGame Game, GameItemBase Tile) Prepare(string name)
    {
        var game = Games[name];
        game.Kit.Reset();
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
        StepUntil(() => Volatile.Read(ref asked) == 1, "the enter request never reached the server");

        var took = StepUntil(() => !routine.IsRunning, "the enter still waits");

        Assert.InRange(took, 0, 1);
        Assert.Equal([game.ClosedText], Toasts());
        Assert.Equal(0, Overlays());
        Assert.Equal(before, World.RunningRoutineCount);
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
        StepUntil(() => Volatile.Read(ref asked) == 1, "the enter request never reached the server");

        World.Step(0.5f, (int)(game.EnterLimit / 0.5f) - 2);
        Assert.True(routine.IsRunning);
        Assert.Equal(1, Overlays());
        World.Step(0.5f, 4);

        Assert.False(routine.IsRunning);
        Assert.Equal([game.SilentText], Toasts());
        Assert.Equal(0, Overlays());
        Assert.False(game.Kit.IsConnected);
        Assert.Equal(before, World.RunningRoutineCount);
    }
}
