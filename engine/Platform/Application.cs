namespace Engine;

/// <summary>Facts about the installed app.</summary>
public static class Application
{
    /// <summary>The installed app's version text, as the app was built.</summary>
    public static string Version { get; set; } = "1.0.0";
}
