using Hall.Server.Accounts;

namespace Hall.Server.Hosting;

/// <summary>What a game server gets from the program: its port, the accounts, the clock, a seed and the log.</summary>
public sealed record GameServerContext(
    string Name,
    int Port,
    AccountStore Accounts,
    TimeProvider Clock,
    int Seed,
    Action<string> Log);
