using Engine;
using Game.Lua;

namespace Game.UserCenter;

/// <summary>
/// The user centre (the lobby) of the skin that names one: a scene built from its built-in template, with
/// a Lua host beside it. The scripts start the lobby through the host's start code, which the scene jump
/// sets before it loads the scene.
/// </summary>
public static class UserCenterScene
{
    /// <summary>The scene's name, which is also the name of its script set.</summary>
    public const string SceneName = "UserCenter_Vasto2";

    /// <summary>The built-in template of the scene's screen.</summary>
    public const string TemplatePath = "Scenes/UserCenter_Vasto2";

    /// <summary>The template's root: the scene's canvas, under which the pop-ups go.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>The scene object of the Lua host.</summary>
    public const string HostName = "LuaProgram";

    /// <summary>Registers the template and the scene (again, when called again).</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(TemplatePath, () => Template.Build(CanvasName, UserCenterTemplate.Build));
        SceneManager.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        if (Resources.Instantiate(TemplatePath) is null)
            throw new InvalidOperationException("no built-in template " + TemplatePath);
        new SceneObject(HostName).AddComponent<LuaProgram>();
    }
}
