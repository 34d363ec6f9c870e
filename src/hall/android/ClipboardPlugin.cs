using Engine.Platform;

namespace com.quorvex.clipboard;

/// <summary>The app's clipboard plugin class.</summary>
public class ClipboardPlugin
{
    /// <summary>Puts a text on the clipboard.</summary>
    public static void CopyTextToClipboard(string text) => Platform.Clipboard.SetText(text);
}
