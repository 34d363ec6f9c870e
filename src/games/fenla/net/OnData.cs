namespace Assets.Code.Fenla;

/// <summary>
/// A handler of one command number of the Fenla connection: gets the command's data (a boxed bool for
/// notice 0, the closed connection for notice 2, else the whole parsed message) and returns true to be
/// removed after this call.
/// </summary>
public delegate bool OnData(object? data);
