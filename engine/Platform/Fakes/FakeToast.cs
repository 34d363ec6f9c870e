/*
 * Collects the texts in call order and displays nothing itself.
 */
namespace Engine.Platform.Fakes;

public sealed class FakeToast : IToastService
{
    public List<string> Shown { get; } = [];

    public void Show(string text) => Shown.Add(text);
}
