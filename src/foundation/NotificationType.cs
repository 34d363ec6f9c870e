/// <summary>Notifications that native code sends to the scripts.</summary>
public static class NotificationType
{
    /// <summary>Sent when the app quits.</summary>
    public static string ReleaseDelegate = "ReleaseDelegate";
}
