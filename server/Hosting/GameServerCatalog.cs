using Hall.Server.Tcp;

namespace Hall.Server.Hosting;

/// <summary>
/// The TCP game servers the program runs, by port name. Each sub-game's server adds its line here; the
/// ports without a line are not opened. The script-driven card games other than baccarat and the chat room
/// answer the enter handshake; their game logic lives in their scripts' servers.
/// </summary>
public static class GameServerCatalog
{
    /// <param name="options">the options whose game settings the servers read when they start</param>
    public static Dictionary<string, GameServerFactory> Create(LocalServerOptions options) => new(StringComparer.Ordinal)
    {
        ["selvat"] = Games.Selvat.SelvatServer.Factory(),
        ["selvathandsel"] = Games.Selvat.SelvatServer.Factory(options.Jackpot),
        ["bjl"] = Games.Baccara.BaccaraServer.Factory(options.Baccara),
        ["lh"] = EnterServer.Factory(),
        ["dx"] = EnterServer.Factory(),
        ["brnn"] = EnterServer.Factory(),
        ["chat"] = EnterServer.Factory(allowAction: true),
        ["orbak"] = Games.Orbak.OrbakServer.Factory(options.Orbak),
        ["poker"] = Games.Poker.PokerServer.Factory(),
        ["fenla"] = Games.Fish.FishServer.Factory(new Games.Fish.FenlaMode(), context => new Games.Fish.FishServerOptions
        {
            Tides = options.FenlaTideFile is { } routes ? Games.Fish.FishTides.Read(routes, context.Log) : null,
            ShowKind = options.FenlaShowKind,
            TideInterval = options.FenlaTideShown ? 15 : 180,
        }),
        ["dorvo"] = Games.Fish.FishServer.Factory(new Games.Fish.DorvoMode()),
        ["pasik"] = Games.Fish.FishServer.Factory(new Games.Fish.PasikMode()),
    };
}
