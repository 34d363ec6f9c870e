using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Selvat;

/// <summary>
/// What the slot server keeps of one account for the run: the room it sits in, what it may stake on the
/// dice, the bonus games it has won and not played, and its recent spins. It outlives connections, so a
/// player who reconnects finds the room again. Touched only under its own lock.
/// </summary>
internal sealed class SelvatPlayer
{
    /// <summary>How many spins the game log keeps.</summary>
    public const int LogLength = 20;

    private readonly LinkedList<SelvatRecord> _log = new();

    public object Lock { get; } = new();

    private volatile int _seat = -1;

    /// <summary>The room the player sits in, or none; read without the lock by the pool's pushes.</summary>
    public int? Seat
    {
        get => _seat is var seat and >= 0 ? seat : null;
        set => _seat = value ?? -1;
    }

    /// <summary>The most the next dice throw may stake: the last spin's win, then each throw's win.</summary>
    public long DoubleUpAllowance { get; set; }

    /// <summary>Bonus games won and not yet ended.</summary>
    public int BonusGamesLeft { get; set; }

    /// <summary>The total bet of the spin that won the bonus games.</summary>
    public long BonusTotalBet { get; set; }

    /// <summary>The log record of the spin that won the bonus games; its bonus turns are added to it.</summary>
    public SelvatRecord? BonusRecord { get; set; }

    public void AddRecord(SelvatRecord record)
    {
        _log.AddFirst(record);
        while (_log.Count > LogLength)
        {
            _log.RemoveLast();
        }
    }

    /// <summary>The log, newest spin first; without <paramref name="bonus"/> (the jackpot twin) the records carry no bonus games.</summary>
    public JArray LogJson(bool bonus = true) => [.. _log.Select(r => r.ToJson(bonus))];
}

/// <summary>One spin of the game log with the bonus turns it won.</summary>
internal sealed class SelvatRecord
{
    public required SpinResult Spin { get; init; }
    public required int Level { get; init; }
    public required int Lines { get; init; }
    public required int Bet { get; init; }
    public required long BeforeCoins { get; init; }
    public required long AfterCoins { get; init; }
    public List<BonusTurn> BonusTurns { get; } = [];

    public JObject ToJson(bool bonus = true)
    {
        var json = new JObject
        {
            ["Full"] = Spin.Full,
            ["Score"] = Spin.Score,
            ["Mario"] = Spin.BonusGames,
            ["BeforeCoins"] = BeforeCoins,
            ["AfterCoins"] = AfterCoins,
            ["Level"] = Level,
            ["UserLine"] = Lines,
            ["UserSocre"] = Bet,
            ["LstMarioData"] = new JArray(BonusTurns.Select(SelvatJson.Bonus)),
            ["ItemData"] = new JArray(Spin.Grid),
            ["LineData"] = new JArray(Spin.Lines.Select(SelvatJson.Line)),
        };
        if (!bonus)
        {
            json.Remove("Mario");
            json.Remove("LstMarioData");
        }
        return json;
    }
}

/// <summary>The records of the replies, with the client's key names.</summary>
internal static class SelvatJson
{
    public static JObject Line(LineWin line) => new()
    {
        ["ID"] = line.Id,
        ["Item"] = new JArray(line.Cells),
        ["Multiple"] = line.Multiple,
    };

    public static JObject Spin(SpinResult spin) => new()
    {
        ["Item"] = new JArray(spin.Grid),
        ["Line"] = new JArray(spin.Lines.Select(Line)),
        ["Score"] = spin.Score,
        ["Full"] = spin.Full,
        ["Mario"] = spin.BonusGames,
    };

    public static JObject Bonus(BonusTurn turn)
    {
        var json = new JObject
        {
            ["Item"] = new JArray(turn.Inner),
            ["StopItem"] = turn.StopCell,
            ["IsOver"] = turn.IsOver,
        };
        if (turn.Alike is { } alike)
        {
            json["Line"] = Line(alike);
        }
        json["Score"] = turn.Score;
        return json;
    }
}
