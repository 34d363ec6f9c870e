namespace Hall.Server.Hosting;

/// <summary>Starts one TCP game server on <see cref="GameServerContext.Port"/> (0: a free port).</summary>
public delegate Task<IRunningService> GameServerFactory(GameServerContext context, CancellationToken cancel);
