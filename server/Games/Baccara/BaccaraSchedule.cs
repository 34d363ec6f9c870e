namespace Hall.Server.Games.Baccara;

/// <summary>
/// Who wins each round, drawn from one random source seeded at start (the same seed deals the same rounds).
/// <see cref="BaccaraDeal.Random"/>: each round on its own, with the odds of a hand dealt from an eight-deck
/// shoe (banker 45.86 %, player 44.62 %, tie 9.52 %), so that no round tells anything of the next and every
/// area keeps the house its edge. <see cref="BaccaraDeal.Blocks"/>, for the end-to-end check of the payouts:
/// rounds go in blocks of three, rounds 1-3, 4-6 and so on, each block a shuffle of the banker, the player and
/// the tie, so any five rounds in a row hold a whole block (a win of each side and a tie); a player who has
/// seen two rounds of a block knows the third. Rounds are asked for in order; a round may be asked for again
/// until a later one is.
/// </summary>
internal sealed class BaccaraSchedule(int seed, BaccaraDeal deal)
{
    private const int BlockLength = 3;

    /// <summary>Parts per million of the banker's and the player's wins; the rest are ties.</summary>
    internal const int BankerOdds = 458_597, PlayerOdds = 446_247;

    private readonly Random _random = new(seed);
    private string[] _block = [];
    private long _blockIndex = -1;
    private long _round;
    private string _winner = "";

    public BaccaraDeal Deal { get; } = deal;

    /// <summary>The winner of a round, from 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A round before the last one asked for (of its block, with blocks).</exception>
    public string WinnerOf(long round)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(round, 1);
        return Deal == BaccaraDeal.Blocks ? FromBlocks(round) : Drawn(round);
    }

    private string Drawn(long round)
    {
        if (round < _round)
        {
            throw new ArgumentOutOfRangeException(nameof(round), round, "rounds are asked for in order");
        }
        while (_round < round)
        {
            var draw = _random.Next(1_000_000);
            _winner = draw < BankerOdds ? BaccaraRules.Banker : draw < BankerOdds + PlayerOdds ? BaccaraRules.Player : BaccaraRules.Tie;
            _round++;
        }
        return _winner;
    }

    private string FromBlocks(long round)
    {
        var index = (round - 1) / BlockLength;
        if (index < _blockIndex)
        {
            throw new ArgumentOutOfRangeException(nameof(round), round, "rounds are asked for in order");
        }
        while (_blockIndex < index)
        {
            _block = (string[])BaccaraRules.Areas.Clone();
            _random.Shuffle(_block);
            _blockIndex++;
        }
        return _block[(round - 1) % BlockLength];
    }
}
