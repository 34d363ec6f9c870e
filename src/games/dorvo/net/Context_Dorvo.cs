namespace Assets.Code.Dorvo;

/// <summary>
/// What the whole Dorvo game shares while it runs: the room, desk and seat the server assigned, the table
/// background, and what the own cannon must get back after a reconnect. Process-wide statics, touched only
/// on the main thread; nothing resets them as a whole and leaving the game keeps every value.
/// </summary>
public static class Context_Dorvo
{
    /// <summary>Seconds the own cannon waits between two shots.</summary>
    public const float SHOOT_TIME = 0.3f;

    /// <summary>The room, 0 to 3: set when the player enters a room, read by the reconnect to re-join it.</summary>
    public static int Level;

    /// <summary>The desk number of the join-desk reply.</summary>
    public static int DeskID;

    /// <summary>The player's own seat, 0 to 3, from the join-desk reply; never cleared.</summary>
    public static int OrderID;

    /// <summary>The table background: from the join-desk reply, later from the change-scene broadcast.</summary>
    public static int SceneID;

    /// <summary>The own cannon's level, 0 to 2, remembered across a reconnect.</summary>
    public static int BatteryLv;

    /// <summary>The own cannon's bet remembered across a reconnect; 0 means nothing remembered.</summary>
    public static int BatterNumber;

    /// <summary>Auto fire was on when the table was stopped for a reconnect.</summary>
    public static bool HasAutoShoot;
}
