using Hall.Server.Accounts;
using Hall.Server.Transport;

namespace Hall.Server.Hosting;

/// <summary>
/// What a game server gets from the program: its port, the accounts, the clock, a seed, the log and what it
/// grants each peer (<see cref="PeerLimits.Default"/> when absent).
/// </summary>
public sealed record GameServerContext(
    string Name,
    int Port,
    AccountStore Accounts,
    TimeProvider Clock,
    int Seed,
    Action<string> Log,
    PeerLimits? Limits = null);
