using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// What a reel slot game built on this kit is: its name, its hall game id, its server port, its packs and
/// the rules in which it differs from another slot game. The kit's classes are closed over one such type
/// per game, so every game keeps its own connection, context, store and registry group.
/// </summary>
public interface ISlotGame : IPackStoreGame
{
    /// <summary>How the logs and the connect thread name the game, and its key among the scene jumps ("Selvat").</summary>
    static abstract string Name { get; }

    /// <summary>The hall's game id: the tile's, the scene controller's and the scene loader's.</summary>
    static abstract int GameID { get; }

    /// <summary>The game server's port (the host is the hall's one server host).</summary>
    static abstract int Port { get; }

    /// <summary>Where the tile downloads the game's packs from: the pack base address.</summary>
    static abstract string PackBase { get; }

    /// <summary>The pack file names of the three parts: selection, game, scene.</summary>
    static abstract IReadOnlyList<string> PackNames { get; }

    /// <summary>The layout templates of the game pack, by the index the game's screens use.</summary>
    static abstract IReadOnlyList<string> GameLayoutNames { get; }

    /// <summary>The game's record of one spin, read from the spin reply's "GameData".</summary>
    static abstract SlotGameData ReadSpin(JObject record);
}
