namespace Hall.Server.Hosting;

/// <summary>
/// The game servers the program runs, by port name. Each sub-game's server adds its line here; the
/// ports without a line are not opened.
/// </summary>
public static class GameServerCatalog
{
    public static Dictionary<string, GameServerFactory> Create() => new(StringComparer.Ordinal);
}
