namespace Hall.Server.Games.Baccara;

/// <summary>
/// The three bet areas of the baccarat room and what each pays back when it wins: the banker (庄) 1.95 times
/// its stake, rounded down to whole coins; the player (闲) 2 times; the tie (和) 9 times, and on a tie the banker
/// and player stakes come back as well. A losing stake is lost.
/// </summary>
internal static class BaccaraRules
{
    public const string Banker = "banker";
    public const string Player = "player";
    public const string Tie = "tie";

    /// <summary>The areas in their order in stakes arrays.</summary>
    public static readonly string[] Areas = [Banker, Player, Tie];

    /// <summary>What stakes (by <see cref="Areas"/>) get back when <paramref name="winner"/> wins.</summary>
    public static long Payout(string winner, IReadOnlyList<long> stakes, int tieTimes = 9) => winner switch
    {
        Banker => stakes[0] * 195 / 100,
        Player => stakes[1] * 2,
        _ => (stakes[2] * tieTimes) + stakes[0] + stakes[1],
    };
}
