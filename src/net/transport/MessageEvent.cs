namespace Brisk_IOCP;

/// <summary>The transport found <paramref name="clientSocket"/> ended.</summary>
public delegate void MessageEvent(ClientSocket clientSocket);
