namespace Engine.Platform.Desktop;

/// <summary>
/// A copy buffer inside the process; the window backend replaces it with the system clipboard when
/// it has one.
/// </summary>
public sealed class ProcessClipboard : IClipboardService
{
    private volatile string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
