using System.Diagnostics.CodeAnalysis;
namespace Game_Orbak.Client;

/// <summary>
/// The draw facade through which the cabinet reads the bets on the board, the odds and the current draw
/// result. The server decides the draw, so every value comes from the bet board or from <see cref="OrbakFeed"/>.
/// </summary>
public sealed class 开奖
{
    /// <summary>The one facade, made when the type is first used.</summary>
    public static 开奖 Instance { get; } = new();

    private 开奖() { }

    /// <summary>
    /// Fills <paramref name="Bet"/> (8 seats by 12 grids) with the board's bets; true when any is 1 or more.
    /// False, leaving the table alone, while no board is live. <paramref name="Strategy"/> is not read.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public bool 获取下注表(int[,] Bet, int[,]? Strategy)
    {
        ArgumentNullException.ThrowIfNull(Bet);
        if (押分版控制.Instance is not { IsDestroyed: false } board) return false;
        board.获取押分表(ref Bet);
        foreach (var bet in Bet)
        {
            if (bet >= 1) return true;
        }
        return false;
    }

    /// <summary>Copies the feed's odds into <paramref name="O"/>, at most twelve.</summary>
    public void 获取倍率表(int[] O)
    {
        ArgumentNullException.ThrowIfNull(O);
        for (var i = 0; i < O.Length && i <= 11; i++) O[i] = OrbakFeed.Odds[i];
    }

    /// <summary>The current draw record itself (not a copy).</summary>
    public int[] 申请开奖() => OrbakFeed.CurrentRes;

    /// <summary>Does nothing: the server keeps the rounds.</summary>
    public void Iad() { }

    /// <summary>Does nothing: the server keeps the wins.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void UpdataLose(int[,] Bet, int[] win) { }
}
