namespace Engine.Platform.Desktop;

/// <summary>Quitting asks the current world to end; the run loop ends the program after the frame.</summary>
public sealed class WorldQuit : IQuitService
{
    public void RequestQuit() => World.Current.RequestQuit();
}
