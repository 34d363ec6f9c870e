namespace Assets.Code;

/// <summary>Build switches of the hall and the table from game id to the game's update name.</summary>
public static class Config
{
    // Read-only statics rather than constants, so that code testing them does not compile to unreachable branches.

    /// <summary>
    /// True in a debug build only: a release build switches the engine log off (so it prints no server
    /// replies) and silences the scripts' printing. Tests that read the log of those scenes set it.
    /// </summary>
    public static bool DEBUG { get; internal set; } =
#if DEBUG
        true;
#else
        false;
#endif
    public static readonly bool CHECK_UPDATE = true;
    public const string UPDATE_GAME_PLATFORM = "Android";

    /// <summary>Update name of each game, indexed by game id; an empty slot is no game.</summary>
    public static string[] UPDATE_GAME_NAME =
    {
        "Selvat",        // 0
        "Poker",         // 1
        "Pasik",         // 2
        "",              // 3
        "ChatRoom",      // 4
        "",              // 5
        "",              // 6
        "Dorvo",         // 7
        "",              // 8
        "",              // 9
        "Fenla",         // 10
        "Orbak",         // 11
        "SelvatHandsel", // 12
    };

    /// <summary>Test-update mode of the lobby tiles.</summary>
    public static bool IS_TEST_UPDATE = false;

    /// <summary>While set, games load their assets from downloaded packs.</summary>
    public static bool Need_Load_Assetbundles = true;
}
