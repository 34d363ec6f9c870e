using Engine;
using Engine.UI;

namespace Game.Login;

/// <summary>The login panel as the start-up checks see it: the panel, its button and the settings-key map.</summary>
public partial class Login
{
    public SceneObject? login_Panel;
    public Button? login_Btn;

    /// <summary>Settings keys by alias (see <see cref="BuildKeyMap"/>).</summary>
    [NonSerialized] public Dictionary<string, string> key = new(StringComparer.Ordinal);

    /// <summary>Makes the alias map of the login's settings keys (when the object wakes).</summary>
    public void BuildKeyMap()
    {
        key = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["loginSave"] = "Login_Save",
            ["loginUser"] = "loginUser",
            ["loginPass"] = "Login_Pass",
            ["phoneRegion"] = "PhoneRegion",
            ["loginAccount"] = "LoginAccount",
        };
    }

    /// <summary>Shows the login panel and its button once the version check has let the player in.</summary>
    public void ShowLoginPanel()
    {
        login_Btn?.Object.SetActive(true);
        login_Panel?.SetActive(true);
    }
}
