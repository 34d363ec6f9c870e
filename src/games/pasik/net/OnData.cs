namespace Assets.Code.Pasik;

/// <summary>
/// A handler of one command of the Pasik connection. It gets the whole parsed message (members "Cmd" and
/// "Data") for a server message, a boxed bool for the connect result (command 0) and the closed
/// <see cref="Brisk_IOCP.ClientSocket"/> for the close notice (command 2). Returning true removes it after
/// this call (a one-shot reply handler); returning false keeps it (a broadcast handler).
/// It runs on a transport or connect thread: it only stores what it got or queues work for the main thread.
/// </summary>
public delegate bool OnData(object data);
