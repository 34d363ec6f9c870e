namespace Game.Lua;

/// <summary>The Lua texts of the scene jumps, run as the chunk "chunk" in the global environment.</summary>
public static class SceneJumps
{
    public const string ChunkName = "chunk";

    /// <summary>The scene-file ending the animal-wheel game's scene path carries.</summary>
    public const string SceneFileExtension = ".scene";

    /// <summary>The way back to the lobby: the selected skin's user-centre scene and script, read when it runs.</summary>
    public const string BackToLobby = "JmpGame(UseUIConfig.usercenterSceneName, UseUIConfig.usercenterfileName)";

    private static readonly Dictionary<string, (string Scene, string Script)> Games = new(StringComparer.Ordinal)
    {
        ["Fenla"] = ("Game_Fenla", "Game_Fenla"),
        ["Dorvo"] = ("Game_Dorvo", "Game_Dorvo"),
        ["Pasik"] = ("Game_Pasik", "Game_Pasik"),
        ["Selvat"] = ("Game_Selvat", "Game_Selvat"),
        ["SelvatHandsel"] = ("Game_SelvatHandsel", "Game_SelvatHandsel"),
        ["poker"] = ("Game_Poker", "Game_Poker"),
        ["Orbak"] = ("Assets/Scene/Scene_Orbak" + SceneFileExtension, "Scene_Orbak"),
    };

    /// <summary>The jump into a game from its lobby tile, e.g. "JmpGame('Game_Fenla','Game_Fenla',1)".</summary>
    /// <exception cref="ArgumentException">No such game.</exception>
    public static string IntoGame(string game) =>
        Games.TryGetValue(game, out var jump)
            ? "JmpGame('" + jump.Scene + "','" + jump.Script + "',1)"
            : throw new ArgumentException("no scene jump for game " + game, nameof(game));

    /// <summary>Runs a jump text in the shared runtime.</summary>
    public static void Run(string chunk) =>
        (LuaProgram.luaEnv ?? throw new InvalidOperationException("the Lua runtime is gone")).DoString(chunk, ChunkName);
}
