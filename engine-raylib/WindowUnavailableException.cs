namespace Engine.Window;

/// <summary>No window could be opened (no display).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
