using System.Numerics;
using Engine;

namespace Game.Login;

/// <summary>
/// The login scene of the skin that defines one, built by code: a "Canvas" on a 1280 x 720 reference
/// holding the login screen made from its built-in template.
/// </summary>
public static class LoginScene
{
    /// <summary>The skin whose login scene this is.</summary>
    public const int Skin = (int)UseUIConfig.UIName.Vasto2;

    public static string SceneName => UseUIConfig.loginSceneNames[Skin];

    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Registers the template and the scene.</summary>
    public static void Register()
    {
        LoginTemplates.Register();
        SceneManager.Register(SceneName, _ => Build());
    }

    /// <summary>Makes the scene's objects in the current world and gives the login component.</summary>
    public static Login Build()
    {
        var canvas = PanelTemplates.CreateScreenCanvas(PopupPlacement.CanvasName, ReferenceResolution);
        var screen = Resources.Instantiate(LoginTemplates.LoginPath, canvas.Object)
                     ?? throw new InvalidOperationException("no built-in template " + LoginTemplates.LoginPath);
        var login = screen.GetComponent<Login>() ?? throw new InvalidOperationException(LoginTemplates.LoginPath + " has no login component");
        // the still stands until the video's first picture, and stays when the video cannot be played
        if (login.video_RawImage is { } raw) raw.Texture = LoginArt.Background;
        if (login.videoPlayer is { } player) player.Url = Resources.FindFile(LoginArt.VideoPath) ?? LoginArt.VideoPath;
        return login;
    }
}
