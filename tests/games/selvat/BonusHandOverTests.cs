/*
 * Plays spins at the reel table whose answers carry three bonus games, and checks what the bonus
 * round receives. The table, its user, the spin queue and the clock come from the shared host
 * class; a test starts a spin, takes it with NextSpin, answers it, then steps until the bonus
 * screen is active. The manual case checks the amounts handed over, the auto case the shutdown of
 * auto play and the delay before the round.
 */
using Assets.Scritp.Game_Selvat;
using SlotKit;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Games.Selvat;

/// <summary>The slot game's reel table hands the bonus games a spin won to the bonus round, after a manual spin and in auto play.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class BonusHandOverTests : SlotTableHost<SelvatGame>
{
    private Selvat_MarioLayout Mario => ((Selvat_GameMain)Main).marioLayout!;

    [Theory]
    [InlineData(0)]
    [InlineData(2000)]
    public void Bonus_games_won_by_a_manual_spin_start_the_bonus_round_after_the_count(int score)
    {
        Table.OnClick_Start();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(8), score: score, mario: 3));

        RunUntil(() => Mario.Object.ActiveSelf, 10, "the bonus round never started");
        Assert.Equal(3, Mario.GameNum);
        // The total is the opening gold less the 90,000 stake plus the spin's win: a score of 2000
        // gives 912,000, a score of 0 gives 910,000.
        Assert.Equal(1_000_000 - 90_000 + score, Mario.TotalScore);
        Assert.Equal(90_000, Mario.PreScore);
        Assert.False(Table.Object.ActiveSelf);
        Assert.Equal(0, Table.GameStep);
    }

    [Fact]
    public void Auto_play_ends_after_a_spin_that_wins_bonus_games_and_the_round_starts_half_a_second_later()
    {
        User.Gold = 1_000_000;
        Table.OnClick_AutoStart();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(6), mario: 3));

        // Waits for the flag and the button together, so the time taken next is when auto play has
        // fully ended.
        RunUntil(() => !Table.IsAutoGame && Table.BtnAuto!.Interactable, 6, "auto play did not end");
        var ended = Now;
        Assert.Equal("自动", AutoLabel);
        Assert.True(Table.BtnStart!.Interactable);
        Assert.Equal(SlotGameLayout<SelvatGame>.FaceStart, StartFace);
        RunUntil(() => Mario.Object.ActiveSelf, 1, "the bonus round never started");
        // The window around 0.5 s allows for the clock moving in whole frames.
        Assert.InRange(Now - ended, 0.49, 0.52);
        Assert.Equal(3, Mario.GameNum);
        // Auto play must not have sent another spin while the round was starting.
        Assert.Empty(Spins);
    }
}
