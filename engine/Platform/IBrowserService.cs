namespace Engine.Platform;

/// <summary>Opens an address in the system browser.</summary>
public interface IBrowserService
{
    /// <summary>True when the browser was asked to open the address.</summary>
    bool OpenUrl(string url);
}
