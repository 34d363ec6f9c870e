namespace Engine.Platform.Fakes;

/// <summary>Records the addresses it was asked to open; <see cref="Available"/> false stands for a desktop without a browser.</summary>
public sealed class FakeBrowser : IBrowserService
{
    public List<string> Opened { get; } = [];

    public bool Available { get; set; } = true;

    public bool OpenUrl(string url)
    {
        if (!Available) return false;
        Opened.Add(url);
        return true;
    }
}
