namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik game's values of one visit: the room, desk and seat the server gave, the table's background,
/// and what the table takes up again after a reconnection. Touched on the main thread only.
/// </summary>
public static class Context_Pasik
{
    /// <summary>Shot interval in seconds.</summary>
    public const float SHOOT_TIME = 0.3f;

    /// <summary>The room level 0..3 chosen in room selection.</summary>
    public static int Level;

    /// <summary>The desk number of the desk-join reply.</summary>
    public static int DeskID;

    /// <summary>The player's seat 0..3 of the desk-join reply.</summary>
    public static int OrderID;

    /// <summary>Background and music index of the desk-join reply; changed by the scene change.</summary>
    public static int SceneID;

    /// <summary>The player's cannon level, kept across a reconnection; 0 back in room selection.</summary>
    public static int BatteryLv;

    /// <summary>The player's bet, kept like <see cref="BatteryLv"/>; 0 means none kept.</summary>
    public static int BatterNumber;

    /// <summary>Auto fire to switch on again at the next table set-up.</summary>
    public static bool HasAutoShoot;
}
