using Hall.Server.Tcp;

namespace Hall.Server.Games.Orbak;

/// <summary>One account in the animal-wheel game, as the table keeps it under its lock.</summary>
internal sealed class OrbakPlayer(int accountId)
{
    public int AccountId { get; } = accountId;

    /// <summary>The connection it plays on; none once it left or its connection closed.</summary>
    public MessagePeer? Peer { get; set; }

    public bool InRoom { get; set; }

    public OrbakDesk? Desk { get; set; }

    /// <summary>Its seat at <see cref="Desk"/>, -1 without one.</summary>
    public int Seat { get; set; } = -1;

    /// <summary>This round's stakes by grid, in room points.</summary>
    public long[] Bets { get; set; } = new long[OrbakRules.GridCount];

    /// <summary>The stakes of the last round it bet in, which a repeat places again.</summary>
    public long[]? LastBets { get; set; }

    public long BetTotal => Bets.Sum();

    /// <summary>It sat at its desk when this round's betting began, so the round counts for its idle rounds.</summary>
    public bool SeatedForRound { get; set; }

    /// <summary>A bet or repeat of it was accepted this round.</summary>
    public bool BetThisRound { get; set; }

    /// <summary>The rounds in a row it sat through without a bet.</summary>
    public int IdleRounds { get; set; }
}
