using Engine;

namespace Game.Login;

/// <summary>
/// Sits on the row template of the saved-account list; the row's remove control calls <see cref="Remove"/>,
/// which hands the row to the login panel. Every row of the open list is a copy, so each passes itself.
/// </summary>
public class LoginAccountRow : Component
{
    public Login? login;

    public void Remove()
    {
        if (login is { IsDestroyed: false }) login.DropDownItemAddListener(Object);
    }
}
