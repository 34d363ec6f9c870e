namespace Hall.Server.Games;

/// <summary>A request the game refuses; its message is the text the client is answered with.</summary>
internal sealed class RefusedException(string message) : Exception(message);
