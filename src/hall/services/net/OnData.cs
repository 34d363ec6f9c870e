namespace Game.NetManager;

/// <summary>A script handler of one command: gets the message as JSON text (or nothing); the result is not used.</summary>
public delegate bool OnData(object? data);
