namespace Brisk_IOCP;

/// <summary>The payload of a new data packet arrived on <paramref name="socket"/>.</summary>
public delegate void DataEvent(ClientSocket socket, byte[] data);
