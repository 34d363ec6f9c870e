namespace Hall.Server.Games.Orbak;

/// <summary>A desk of eight seats; the seats of one desk see each other's bets, chips and settlements.</summary>
internal sealed class OrbakDesk(int id)
{
    public int Id { get; } = id;

    public OrbakPlayer?[] Seats { get; } = new OrbakPlayer?[OrbakRules.SeatCount];

    /// <summary>The accounts that get their losing stakes back this round (a 开心30s of the round before).</summary>
    public HashSet<int> Happy30Accounts { get; } = [];

    public IEnumerable<OrbakPlayer> Players => Seats.OfType<OrbakPlayer>();
}
