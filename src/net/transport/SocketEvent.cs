namespace Brisk_IOCP;

/// <summary>A connection event of the listening socket.</summary>
public delegate void SocketEvent(ClientSocket socket);
