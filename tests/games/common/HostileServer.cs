namespace Tests.Games.Common;

/// <summary>
/// One record a hostile server sends: the command and the raw JSON text of its "Data" (any text: it need not be
/// JSON), and whether the client must log that it dropped it. <see cref="Whole"/> sends the text as the whole
/// message instead of inside an envelope; <see cref="Burst"/> sends it that many times in a row, as fast as the
/// connection takes them. <see cref="Ends"/>: a client whose connection ends on the record (a text that is no JSON
/// at all, at a client that lets the transport end the connection then) and that connects and enters again.
/// </summary>
public sealed record HostileRecord(int Cmd, string Data, bool Logged = false, bool Whole = false, int Burst = 1, bool Ends = false)
{
    /// <summary>The message text on the wire.</summary>
    public string Text => Whole ? Data : "{\"Cmd\":" + Cmd + ",\"Data\":" + Data + "}";

    public override string ToString() => Text.Length > 120 ? Text[..120] + "…" : Text;
}

/// <summary>
/// A game's client playing at a stand-in game server that the test drives (a test-controlled loopback server),
/// as the hostile-server tests use it: seated and playing when made, it takes bad records, and then shows
/// that it still runs, that what it keeps stayed bounded, and that a good record still plays.
/// </summary>
public interface IHostileTable : IDisposable
{
    /// <summary>The game's records of one kind of bad record (see <see cref="HostileServer.Kinds"/>).</summary>
    IReadOnlyList<HostileRecord> Records(string kind);

    /// <summary>Sends a record the way the server would (a reply to a request the client makes for it, or a push) and returns once the client has handled it.</summary>
    void Send(HostileRecord record);

    /// <summary>How many lines the client logged so far saying it dropped a record or failed to handle one.</summary>
    int DropLines { get; }

    /// <summary>The client still runs: its scene, its connection and its table stand, nothing failed outside a record's handling.</summary>
    void AssertRunning();

    /// <summary>What the client keeps of the server's records stays within fixed bounds, however many or big they were.</summary>
    void AssertBounded();

    /// <summary>A good record after the bad ones still plays.</summary>
    void AssertGoodRecordPlays();
}

/// <summary>The kinds of bad record every hostile-server test sends.</summary>
public static class HostileServer
{
    /// <summary>Records of the wrong shape or with values of the wrong kind.</summary>
    public const string Malformed = "malformed";

    /// <summary>Well-formed records whose numbers are outside what the game has (seats, grids, symbols, amounts).</summary>
    public const string OutOfRange = "out-of-range";

    /// <summary>Very long lists and texts, and floods of records.</summary>
    public const string Huge = "huge";

    /// <summary>NaN, Infinity, numbers too big for a double, for 64 bits, for 32 bits or for a single.</summary>
    public const string NonFinite = "non-finite";

    public static readonly string[] Kinds = [Malformed, OutOfRange, Huge, NonFinite];

    /// <summary>A JSON array of <paramref name="count"/> copies of <paramref name="item"/>.</summary>
    public static string Many(string item, int count) => "[" + string.Join(",", Enumerable.Repeat(item, count)) + "]";
}
