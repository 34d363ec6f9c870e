using System.Collections;
using System.Globalization;
using Engine;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's reel table: the kit's table, whose spins hand the bonus games they win to the bonus
/// round once the win is counted (at once after a manual spin; in auto play, which then ends, 0.5 s later).
/// </summary>
public sealed class Selvat_GameLayout : SlotGameLayout<SelvatGame>
{
    /// <summary>Finds the table's parts, reads its sprites from the game's registered assets and opens at the room's highest bet.</summary>
    public void LoadPrefabs() => BuildTable();

    /// <summary>The win count: the counting panel pays the win into the pending win and the balance, chunk by chunk.</summary>
    public IEnumerator HandleScore() => CountWin();

    protected override IEnumerator AfterManualSpin(SlotGameData gd)
    {
        yield return CountOrIdle(HandleScore());
        if (gd.Mario > 0)
            StartMario(gd);
    }

    protected override IEnumerator AfterAutoSpin(SlotGameData gd)
    {
        yield return HandleGameData(gd);
        if (Context_Selvat.NowScore > 0)
            yield return HandleScore();
        if (BalanceShort)
            IsAutoGame = false;
        if (gd.Mario <= 0)
        {
            NextAutoSpin();
            yield break;
        }
        IsAutoGame = false;
        NextAutoSpin();
        yield return Wait.Seconds(0.5);
        StartMario(gd);
    }

    /// <summary>Hands the bonus games to the scene controller with the balance read back from the header and the spin's total bet.</summary>
    private void StartMario(SlotGameData gd)
    {
        var gold = userData?.UserGold is { } shown && long.TryParse(shown.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var read) ? read : Gold;
        // The bonus round keeps the balance as a 32-bit value; a larger balance is shown at its ceiling.
        (main as Selvat_GameMain)?.StartMario(gd.Mario, (int)Math.Min(gold, int.MaxValue), Read(NowTotalScore));
    }
}
