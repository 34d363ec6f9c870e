using Engine;
using Engine.UI;

namespace Game.Login;

/// <summary>The login scene's message box: a text and a close button over the panels.</summary>
public partial class Login
{
    public SceneObject? msgPanel;
    public Text? msg_Text;
    public Button? msg_Btn;

    /// <summary>Shows <paramref name="str"/> in the message box.</summary>
    public void MessageShow(string str)
    {
        msg_Text?.Value = str;
        ShowOnTop(msgPanel);
    }
}
