namespace Engine;

/// <summary>A pack or template that is damaged or not one of ours; the message names the file.</summary>
public sealed class PackFormatException(string message, Exception? inner = null) : Exception(message, inner);
