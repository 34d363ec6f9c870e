namespace Assets.Code.SelvatHandsel;

/// <summary>
/// The handler of one command: gets the received message (or, for the local notices, the connect result or
/// the closed connection); true removes it after this call.
/// </summary>
public delegate bool OnData(object? obj);
