using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Game.Default;
using Game.FishTable;
using Game.Lua;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>
/// A fish game's scene as its packs build it (scene controller, room list, and after a room entry the table
/// and its button bar from the game pack) on the game's screen with a signed-in player, connected by
/// <see cref="Open"/> to the game server on the port given: a <see cref="FishSceneHost"/> for fixtures that
/// derive. Frames run on the hand-driven clock; <see cref="Stepped"/> lets a fixture move a server's clock
/// along with them.
/// </summary>
[Collection(HallConfigCollection.Name)]
public class FishSceneFixture : IDisposable
{
    protected const float Frame = FishSceneHost.Frame;
    public const string TokenValue = FishSceneHost.Token;
    public const int UserIdValue = FishSceneHost.UserId;
    protected const string Token = TokenValue;
    protected const int UserId = UserIdValue;

    /// <summary>The scene, its player, its clock and the game-server stand-in on a free port.</summary>
    protected readonly FishSceneHost Scene;

    protected readonly World World;
    protected readonly ConcurrentQueue<string> Logged;
    protected readonly UserData User;
    protected readonly FishGame Game;

    /// <summary>The scene controller on the scene's "Canvas".</summary>
    protected FishSceneController Controller => Scene.Main;

    public FishSceneFixture(FishGame game, string token = TokenValue, int userId = UserIdValue, long gold = 5_000_000)
    {
        Game = game;
        Scene = new FishSceneHost(game, gold, open: false, token, userId) { Stepped = frame => Stepped(frame) };
        World = Scene.World;
        Logged = Scene.Logged;
        User = Scene.User;
    }

    /// <summary>Points the game at the server's port, connects, and builds the scene from the packs.</summary>
    protected void Open(int port) => Scene.Open(port, Connected);

    /// <summary>The three packs as finished downloads in the pack cache.</summary>
    protected void CachePacks() => Scene.CachePacks();

    /// <summary>The scene as the hall's scene loader makes it from the scene pack (slots 0 and 2 loaded).</summary>
    protected void BuildScene() => Scene.BuildScene();

    public virtual void Dispose()
    {
        Scene.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Connect()
    {
        Scene.Connect();
        Connected();
    }

    /// <summary>After the client connected (a stand-in server waits until it has seen the connection).</summary>
    protected virtual void Connected() { }

    /// <summary>One frame on the hand-driven clock.</summary>
    protected void Step(float frame = Frame) => Scene.Step(frame);

    /// <summary>After each frame: a fixture with a server on a clock of its own moves it along.</summary>
    protected virtual void Stepped(float frame) { }

    // ---- the clock -----------------------------------------------------------------------------------

    protected double Now => Scene.Now;

    /// <summary>Steps frames until <paramref name="seconds"/> more have passed.</summary>
    protected void Run(double seconds, float frame = Frame) => Scene.Run(seconds, frame);

    /// <summary>Steps frames, letting the network and pack threads run between them, until the condition holds.</summary>
    protected void RunUntil(Func<bool> condition, string what, double seconds = 30) => Scene.RunUntil(condition, what, seconds);

    protected static void WaitReal(Func<bool> condition, string what) => FishPeerLink.WaitReal(condition, what);

    // ---- the table -------------------------------------------------------------------------------------

    /// <summary>The table's shared core; fails while there is no table.</summary>
    protected FishTableBase Core => Scene.Table;

    /// <summary>The own seat's cannon.</summary>
    protected ITableCannon OwnSeat => Scene.Own;

    /// <summary>Touches room card <paramref name="level"/> and steps until the table has taken over from the room list.</summary>
    protected void EnterRoom(int level = 1) => Scene.EnterRoom(level);

    /// <summary>One frame with the pointer at a field point (the screen shows the field at scale 1).</summary>
    protected void Pointer(Vector2 at, bool down) => Scene.Pointer(at, down);

    protected bool Logs(string part) => Scene.Logs(part);

    protected static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>Every clip started so far, by name, oldest first.</summary>
    protected List<string> Sounds() => Scene.Sounds;
}
