namespace Assets.Code.Fenla;

/// <summary>
/// What the running Fenla game shares: shot intervals and fire mode, the room, desk and seat the server
/// assigned, the table background, and what the table keeps across a reconnect. Main thread only;
/// values are never reset as a whole and survive leaving the game.
/// </summary>
public static class Context_Fenla
{
    /// <summary>Shot interval of fast fire, seconds; written by <see cref="Fenla_LevelInfo.FillShootMs"/>.</summary>
    public static float FastShootTime = 0.3f;

    /// <summary>Shot interval of slow fire, seconds; written by <see cref="Fenla_LevelInfo.FillShootMs"/>.</summary>
    public static float SlowShootTime = 0.5f;

    /// <summary>The current fire mode, true = fast; written by <see cref="ApplyShootMode"/>.</summary>
    public static bool FastShootMode = true;

    /// <summary>The interval the own cannon waits between shots; written by <see cref="ApplyShootMode"/>.</summary>
    public static float SHOOT_TIME = 0.3f;

    /// <summary>The room, 0 to 3 (0 the free room).</summary>
    public static int Level;

    /// <summary>The desk number of the last successful join-desk reply.</summary>
    public static int DeskID;

    /// <summary>The own seat, 0 to 3, from the last successful join-desk reply; kept after leaving.</summary>
    public static int OrderID;

    /// <summary>Index of the table background and its music.</summary>
    public static int SceneID;

    /// <summary>The own cannon's look level remembered across a reconnect.</summary>
    public static int BatteryLv;

    /// <summary>The own cannon's bet remembered across a reconnect; 0 means nothing remembered.</summary>
    public static int BatterNumber;

    /// <summary>Auto fire was on when the table was stopped for a reconnect.</summary>
    public static bool HasAutoShoot;

    /// <summary>Sets the fire mode and the shot interval that goes with it.</summary>
    public static void ApplyShootMode(bool fast)
    {
        FastShootMode = fast;
        SHOOT_TIME = fast ? FastShootTime : SlowShootTime;
    }
}
