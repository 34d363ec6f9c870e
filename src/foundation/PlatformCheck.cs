using Engine;

/// <summary>Keeps its object only on the platforms that are ticked; elsewhere it deactivates it at start.</summary>
public class PlatformCheck : Component
{
    /// <summary>The platforms the check knows; on any other it does nothing.</summary>
    internal enum Kind
    {
        Other,
        Windows,
        Android,
        IOS,
    }

    public bool IsAndroid;
    public bool IsWindows;
    public bool IsIOS;

    /// <summary>The platform the app runs on.</summary>
    internal static Kind Running { get; set; } =
        OperatingSystem.IsAndroid() ? Kind.Android :
        OperatingSystem.IsIOS() ? Kind.IOS :
        OperatingSystem.IsWindows() ? Kind.Windows :
        Kind.Other;

    protected override void Start()
    {
        var keep = Running switch
        {
            Kind.Windows => IsWindows,
            Kind.Android => IsAndroid,
            Kind.IOS => IsIOS,
            _ => true,
        };
        if (!keep) Object.SetActive(false);
    }
}
