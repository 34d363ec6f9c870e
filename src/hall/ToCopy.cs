using Engine.Platform;

/// <summary>Puts a text in the system copy buffer.</summary>
public static class ToCopy
{
    public static void CopyText2Clipboard(string text) => Platform.Clipboard.SetText(text);
}
