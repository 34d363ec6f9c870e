using Engine;
using Game_Orbak.Client;
using Hall.Server.Games.Orbak;
using Hall.Server.Hosting;
using Tests.Foundation;
using Tests.Games.Orbak;

namespace Tests.Server;

/// <summary>
/// The animal-wheel scene when its game server dies in the middle of a draw, and when it comes back on its port:
/// the game server started as a library on a free port beside the local servers, on their hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class OrbakServerLossTests : RoundServerTest, IDisposable
{
    private OrbakClientScene? _client;
    private OrbakServer? _game;
    private int _port;

    public void Dispose()
    {
        _client?.Dispose();
        _game?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        GC.SuppressFinalize(this);
    }

    private static Orbak_Game_Main Main => OrbakClientScene.Main;

    private void StartGame(int port)
    {
        _game = OrbakServer.Start(new GameServerContext("orbak", port, Servers.Accounts, Clock, 7, LogLines.Enqueue), new OrbakOptions());
        _port = _game.Port;
    }

    /// <summary>The server's clock and the client's frames on by <paramref name="seconds"/>, a second at a time.</summary>
    private void Run(double seconds)
    {
        for (var s = 0; s < seconds; s++)
        {
            AdvanceTo(At + 1);
            OrbakClientScene.Step(1);
            Thread.Sleep(20);
        }
    }

    [Fact]
    public async Task Servers_that_die_mid_draw_are_reconnected_with_the_player_told_and_the_round_followed_again_when_they_are_back()
    {
        StartGame(0);
        var token = await LoginAsync();
        _client = new OrbakClientScene(_port, token);
        _client.Load();
        OrbakClientScene.StepUntil(() => Main.Entered && Main.RoundNo > 0, "the seat");
        Run(35);
        Assert.True(倒计时.DrawChainRunning);

        // the server dies two seconds into the draw: the player is told at once, and for as long as it stays away
        await _game!.DisposeAsync();
        _game = null;
        OrbakClientScene.StepUntil(() => !Main.Entered, "the loss");
        OrbakClientScene.Step(0.1f);
        Assert.Equal(Orbak_Game_Main.ConnectionLostText, Main.ToastShowing);
        for (var second = 0; second < 70; second++)
        {
            Run(1);
            Assert.Equal(Orbak_Game_Main.ConnectionLostText, Main.ToastShowing);
            // the show plays to its end; after it no countdown stands still at a number no server moves
            if (!倒计时.DrawChainRunning) Assert.False(倒计时.Instance!.IsCounting, $"{second} s after the loss the countdown counts");
            Assert.False(Main.BetGateOpen);
        }
        Assert.False(倒计时.DrawChainRunning);
        Assert.True(_client.LogLines("[Orbak] 连接失败:").Count >= 10);

        // back on its port: the player is seated again and told so, and the countdown follows the server's round
        StartGame(_port);
        OrbakClientScene.StepUntil(() => Main.Entered && Main.RoundNo > 0, "the seat again");
        Run(2);
        Assert.Equal(Orbak_Game_Main.ReconnectedText, Main.ToastShowing);
        Assert.False(Main.ConnectionTrouble);
        Assert.Equal((1, 0), (Main.RoundNo, Main.RoundState));
        Assert.True(倒计时.Instance!.IsCounting);
        Assert.InRange(倒计时.Instance.CurrentTime, Math.Ceiling(Main.RemainMs / 1000.0) - 1, Math.Ceiling(Main.RemainMs / 1000.0));
        Assert.True(Main.BetGateOpen);
        Orbak_NetManager.Bet([100, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        OrbakClientScene.StepUntil(() => Main.BetPending, "the bet's acceptance");
        Assert.DoesNotContain(_client.Logged, l => l.Level >= LogLevel.Error);
    }
}
