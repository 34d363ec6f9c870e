namespace Hall.Server.Web;

/// <summary>The bytes From to To (both included) of a file, or a range that lies beyond its end.</summary>
internal sealed record ByteRange(long From, long To, bool Unsatisfiable);
