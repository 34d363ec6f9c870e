namespace Engine.Platform.Desktop;

/// <summary>Toasts as log lines.</summary>
public sealed class LogToast : IToastService
{
    public void Show(string text) => Log.Info("[toast] " + text);
}
