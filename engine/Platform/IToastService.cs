namespace Engine.Platform;

/// <summary>The system's short notice at the bottom of the screen.</summary>
public interface IToastService
{
    void Show(string text);
}
