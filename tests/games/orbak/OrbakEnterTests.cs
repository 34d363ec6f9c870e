/*
 * Seats a player, runs two seconds of frames and fails on a logged warning or worse, listing the
 * texts.
 */
using Engine;
using Game_Orbak.Client;

namespace Tests.Games.Orbak;

public class OrbakEnterTests : OrbakSceneTest
{
    [Fact]
    public void Smoke()
    {
        Seat();
        Assert.Equal(1, Main.MyOrder);
        Step(2);
        var errors = Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
