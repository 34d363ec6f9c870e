/*
 * Counts the quit requests and lets the program run on.
 */
namespace Engine.Platform.Fakes;

public sealed class FakeQuit : IQuitService
{
    public int RequestCount { get; private set; }

    public void RequestQuit() => RequestCount++;
}
