namespace Hall.Server.Transport;

/// <summary>
/// What one server grants each peer, so that peers that send much and read nothing cannot shut the others
/// out: the bytes that may wait unsent for a connection before it is cut, the requests a connection may make
/// in one second (the rest of that second's are refused, and a connection that makes <see cref="FloodFactor"/>
/// times as many is cut), and the connections one address may hold open (the next one is closed at once). Each
/// limit is logged when it acts. Zero turns a limit off.
/// </summary>
public sealed record PeerLimits
{
    /// <summary>A connection that makes this many times its requests a second in one second is cut: it floods.</summary>
    public const int FloodFactor = 4;

    /// <summary>The limits of the local servers unless told otherwise.</summary>
    public static PeerLimits Default { get; } = new();

    /// <summary>No limits but the transport's own (a peer of the tests that stands in for a real server).</summary>
    public static PeerLimits None { get; } = new() { MaxUnsentBytes = 0, RequestsPerSecond = 0, ConnectionsPerAddress = 0 };

    /// <summary>
    /// A connection whose packets waiting to be written pass this many bytes is cut: its peer has stopped
    /// reading. 1 MiB, about 150 answers of the largest kind, beside what the system's socket buffers hold.
    /// </summary>
    public long MaxUnsentBytes { get; init; } = 1L << 20;

    /// <summary>
    /// Requests one connection may make in one second; the rest of that second's are answered with
    /// <see cref="PacketPeer.TooFastText"/> and not handled, and a connection that makes <see cref="FloodFactor"/>
    /// times as many in one second is cut. 50: a player shooting as fast as the fish games allow makes fewer than 10.
    /// </summary>
    public int RequestsPerSecond { get; init; } = 50;

    /// <summary>Connections one remote address may hold open at once; a connection beyond them is closed when it is accepted.</summary>
    public int ConnectionsPerAddress { get; init; } = 64;
}
