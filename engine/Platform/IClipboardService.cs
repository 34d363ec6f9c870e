namespace Engine.Platform;

/// <summary>The system copy buffer (plain text).</summary>
public interface IClipboardService
{
    string GetText();
    void SetText(string text);
}
