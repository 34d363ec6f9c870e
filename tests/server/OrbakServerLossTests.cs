using Engine;
using Game_Orbak.Client;
using Hall.Server.Games.Orbak;
using Hall.Server.Hosting;
using Tests.Games.Orbak;

namespace Tests.Server;

/// <summary>
/// The animal-wheel scene when its game server dies in the middle of a draw, and when it comes back on its port:
/// the game server started as a library on a free port beside the local servers, on their hand-driven clock.
/// </summary>
public sealed class OrbakServerLossTests : OrbakSceneServerTest
{
    private OrbakServer? _game;
    private int _port;

    protected override OrbakServer Game => _game ?? throw new InvalidOperationException("the game server is down");

    public override void Dispose()
    {
        base.Dispose();
        _game?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private void StartGame(int port)
    {
        _game = OrbakServer.Start(new GameServerContext("orbak", port, Servers.Accounts, Clock, 7, LogLines.Enqueue), new OrbakOptions());
        _port = _game.Port;
    }

    [Fact]
    public async Task Servers_that_die_mid_draw_are_reconnected_with_the_player_told_and_the_round_followed_again_when_they_are_back()
    {
        StartGame(0);
        var client = await EnterAtAsync(0);
        Advance(35);
        Assert.True(倒计时.DrawChainRunning);

        // the server dies two seconds into the draw: the player is told at once, and for as long as it stays away
        await _game!.DisposeAsync();
        _game = null;
        OrbakClientScene.StepUntil(() => !Main.Entered, "the loss");
        OrbakClientScene.Step(0.1f);
        Assert.Equal(Orbak_Game_Main.ConnectionLostText, Main.ToastShowing);
        for (var second = 0; second < 70; second++)
        {
            Advance(At + 1);
            Assert.Equal(Orbak_Game_Main.ConnectionLostText, Main.ToastShowing);
            // the show plays to its end; after it no countdown stands still at a number no server moves
            if (!倒计时.DrawChainRunning) Assert.False(倒计时.Instance!.IsCounting, $"{second} s after the loss the countdown counts");
            Assert.False(Main.BetGateOpen);
        }
        Assert.False(倒计时.DrawChainRunning);
        Assert.True(client.LogLines("[Orbak] 连接失败:").Count >= 10);

        // back on its port: the player is seated again and told so, and the countdown follows the server's round
        StartGame(_port);
        OrbakClientScene.StepUntil(() => Main.Entered && Main.RoundNo > 0, "the seat again");
        Advance(At + 2);
        Assert.Equal(Orbak_Game_Main.ReconnectedText, Main.ToastShowing);
        Assert.False(Main.ConnectionTrouble);
        Assert.Equal((1, 0), (Main.RoundNo, Main.RoundState));
        Assert.True(倒计时.Instance!.IsCounting);
        Assert.InRange(倒计时.Instance.CurrentTime, Math.Ceiling(Main.RemainMs / 1000.0) - 1, Math.Ceiling(Main.RemainMs / 1000.0));
        Assert.True(Main.BetGateOpen);
        Orbak_NetManager.Bet([100, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        OrbakClientScene.StepUntil(() => Main.BetPending, "the bet's acceptance");
        Assert.DoesNotContain(client.Logged, l => l.Level >= LogLevel.Error);
    }
}
