using Engine;
using Game.Lua;

namespace Game.Baccara;

/// <summary>
/// The baccarat room, a game the scripts play: a scene built from its built-in template (<see cref="BaccaraRoomTemplate"/>)
/// with a Lua host beside it. The scene jump "JmpGame('Game_Baccara','Game_Baccara',1)" sets the host's start code,
/// which binds the room's script to the template; the script talks to the game server through
/// <see cref="NetManager"/> and keeps the coins of the hall's user record.
/// </summary>
public static class BaccaraRoomScene
{
    /// <summary>The scene's name, which is also the name of its script set.</summary>
    public const string SceneName = "Game_Baccara";

    /// <summary>The built-in template of the room's screen.</summary>
    public const string TemplatePath = "Scenes/Game_Baccara";

    /// <summary>Registers the template and the scene (again, when called again).</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(TemplatePath, () => Template.Build(BaccaraRoomTemplate.CanvasName, BaccaraRoomTemplate.Build));
        SceneManager.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        if (Resources.Instantiate(TemplatePath) is null)
            throw new InvalidOperationException("no built-in template " + TemplatePath);
        new SceneObject("LuaProgram").AddComponent<LuaProgram>();
    }
}
