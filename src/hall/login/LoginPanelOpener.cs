using Engine;

namespace Game.Login;

/// <summary>Shows a panel of the login scene when a button calls <see cref="Open"/>.</summary>
public class LoginPanelOpener : Component
{
    public SceneObject? panel;

    public void Open()
    {
        Login.ShowOnTop(panel);
    }
}
