using Game_Orbak.Client;
using Hall.Server.Games.Orbak;
using Tests.Foundation;
using Tests.Games.Orbak;

namespace Tests.Server;

/// <summary>
/// The animal-wheel scene of the packs against the local animal-wheel server: both clocks are moved by hand,
/// the server's a second at a time and the client's the same second in frames, the client made to follow each
/// phase the server enters. A round's SHOWING lasts as long as the round's draw show needs, so moves to a
/// phase ask the server's round clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class OrbakSceneServerTest : RoundServerTest, IDisposable
{
    private OrbakClientScene? _client;

    public virtual void Dispose()
    {
        _client?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Orbak_Game_Main Main => OrbakClientScene.Main;

    /// <summary>The animal-wheel server the client plays at: the local servers' own unless a test runs one of its own.</summary>
    protected virtual OrbakServer Game => Servers.Service<OrbakServer>("orbak");

    /// <summary>The player signs in and the game scene comes up, at the server's second <paramref name="at"/>.</summary>
    protected async Task<OrbakClientScene> EnterAtAsync(double at)
    {
        var token = await LoginAsync();
        Advance(at);
        _client = new OrbakClientScene(Game.Port, token);
        _client.Load();
        OrbakClientScene.StepUntil(() => Main.Entered && Main.RoundNo > 0, "the seat and the round state");
        OrbakClientScene.Step(0.1f);
        return _client;
    }

    /// <summary>Both clocks to the server's second <paramref name="to"/>, one second at a time.</summary>
    protected void Advance(double to)
    {
        while (At < to)
        {
            var from = At;
            var next = Math.Min(to, Math.Floor(from) + 1);
            var following = _client is not null && Orbak_Game_Main.Instance is { IsDestroyed: false };
            // the client up to the server's next second, then the server's second, taken in by the client then
            if (following) OrbakClientScene.Step((float)(next - from));
            AdvanceTo(next);
            if (following && Main.Entered)
            {
                var (round, state, _) = Game.Now;
                Settle(() => !Main.Entered || (Main.RoundNo == round && Main.RoundState == state), $"round {round} state {state}");
            }
            else if (following)
            {
                Settle(() => true, "");
            }
        }
    }

    /// <summary>
    /// Frames of no length, which take in what arrived without moving the client's clock, until the condition
    /// holds and a moment more: the server sent its messages of the second before its clock call returned, so
    /// they are all on their way.
    /// </summary>
    private static void Settle(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + OrbakClientScene.Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            global::Engine.World.Current.Step(0);
            Thread.Sleep(1);
        }
        var quiet = DateTime.UtcNow.AddMilliseconds(25);
        while (DateTime.UtcNow < quiet)
        {
            global::Engine.World.Current.Step(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Both clocks to <paramref name="into"/> seconds after the start of the round's phase.</summary>
    protected void AdvanceToStart(long round, int phase, double into = 0)
    {
        while (Game.Now is var (r, p, left) && (r < round || (r == round && p < phase)))
        {
            Advance(At + left.TotalSeconds);
        }
        Advance(At + into);
    }
}
