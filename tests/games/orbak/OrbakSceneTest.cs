using System.Numerics;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel scene of the packs (<see cref="OrbakClientScene"/>) seated at a stand-in game server on a
/// free port that the test drives.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class OrbakSceneTest : IDisposable
{
    protected const float Frame = OrbakClientScene.Frame;
    protected const string Token = OrbakClientScene.DefaultToken;

    /// <summary>The wheel's show of a round without a special: the spin (the middle turning 10.5 s), the hop of 1.5 s, the close-up and back, the hop back, the lights shown again.</summary>
    protected const float SpinSeconds = 10.5f, HopSeconds = 1.5f, ChainSeconds = SpinSeconds + HopSeconds + 10f + 1.5f + HopSeconds + 2.4f;

    protected readonly OrbakTableHost Host = new();
    protected readonly OrbakClientScene Client;

    protected OrbakSceneTest() => Client = new OrbakClientScene(Host.Port);

    public virtual void Dispose()
    {
        Client.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected List<(global::Engine.LogLevel Level, string Text)> Logged => Client.Logged;

    protected static Orbak_Game_Main Main => OrbakClientScene.Main;

    protected static string Jumps => OrbakClientScene.Jumps;

    protected void Load() => Client.Load();

    /// <summary>Runs the enter chain against the host until the player is seated and the round state has arrived.</summary>
    protected void Seat() => Client.Seat(Host);

    protected static void Step(float seconds) => OrbakClientScene.Step(seconds);

    protected static void StepUntil(Func<bool> condition, string what) => OrbakClientScene.StepUntil(condition, what);

    protected static void Deliver(int cmd, JToken data) => OrbakClientScene.Deliver(cmd, data);

    protected static JObject Sync(long round, int state, long remainMs) => OrbakClientScene.Sync(round, state, remainMs);

    protected List<string> LogLines(string prefix) => Client.LogLines(prefix);

    protected static int Shown(global::Engine.UI.Text? text) => OrbakClientScene.Shown(text);

    protected static Vector2 CentreOf(global::Engine.UI.RectTransform rt) => OrbakClientScene.CentreOf(rt);

    protected static void Tap(Vector2 at) => OrbakClientScene.Tap(at);
}
