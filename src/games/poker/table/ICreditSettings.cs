namespace PokerMachine;

/// <summary>
/// Where the round client hands the money figures of a reply: the machine's credit, bet and step
/// settings. <see cref="Game.Settings"/> holds the live one; without one the figures are only read.
/// </summary>
public interface ICreditSettings
{
    /// <summary>The room's score rate, used when a reply brings none above 0.</summary>
    int Rate { get; }

    /// <summary>The player's coins, the machine credit and the room's score rate.</summary>
    void SetFromServer(long coin, long credit, int rate);

    /// <summary>The four jackpot pools and the jackpot progress figure.</summary>
    void SetPools(long pool5K, long poolRoyal, long poolSF, long pool4K, int jackpotProgress);

    /// <summary>The room's maximum bet and its bet steps (integers separated by commas), or none.</summary>
    void SetRoomParams(int maxBet, string? stepList);
}
