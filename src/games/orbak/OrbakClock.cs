namespace Game_Orbak.Client;

/// <summary>The two clocks the scene controller's parts time things by.</summary>
internal static class OrbakClock
{
    /// <summary>Real seconds since the start: they go on while the application is paused.</summary>
    public static float Now => (float)Engine.Time.RealtimeSinceStartup;

    /// <summary>The frame clock.</summary>
    public static float FrameClock => (float)Engine.Time.Elapsed;
}
