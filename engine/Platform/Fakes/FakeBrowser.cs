namespace Engine.Platform.Fakes;

/// <summary>Records the addresses it was asked to open.</summary>
public sealed class FakeBrowser : IBrowserService
{
    public List<string> Opened { get; } = [];

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return true;
    }
}
