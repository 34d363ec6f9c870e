namespace Hall.Server.Games.Baccara;

/// <summary>
/// Who wins each round: rounds go in blocks of three, rounds 1-3, 4-6 and so on, and each block is a shuffle of
/// the banker, the player and the tie drawn from one random source seeded at start. So any five rounds in a row
/// hold a whole block: a win of each side and a tie. Rounds are asked for in order; a block is drawn when its
/// first round is asked for.
/// </summary>
internal sealed class BaccaraSchedule(int seed)
{
    private const int BlockLength = 3;

    private readonly Random _random = new(seed);
    private string[] _block = [];
    private long _blockIndex = -1;

    /// <summary>The winner of a round, from 1; a round of a block before the last one asked for cannot be asked for again.</summary>
    public string WinnerOf(long round)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(round, 1);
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
