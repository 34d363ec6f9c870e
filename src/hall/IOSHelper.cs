using Engine.Platform;

/// <summary>The clipboard as the iOS build reaches it: the system copy buffer.</summary>
public static class IOSHelper
{
    public static void CopyTextToClipboard(string text) => Platform.Clipboard.SetText(text);
}
