/*
 * Holds the text in memory; SetText turns null into empty text.
 */
namespace Engine.Platform.Fakes;

public sealed class FakeClipboard : IClipboardService
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text ?? "";
}
