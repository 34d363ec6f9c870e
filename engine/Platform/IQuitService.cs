namespace Engine.Platform;

/// <summary>Ends the application (at the end of the current frame).</summary>
public interface IQuitService
{
    void RequestQuit();
}
