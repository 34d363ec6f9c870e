namespace Assets.Code.Dorvo;

/// <summary>
/// The handler of one command of the Dorvo connection. It gets a boxed bool for the connect notice, the
/// closed connection for the close notice and the whole parsed message otherwise; true removes it after
/// this call (a one-shot reply handler), false keeps it (a broadcast handler).
/// </summary>
public delegate bool OnData(object data);
