using Engine;
using Game.Lua;

namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel scene, entered from the lobby tile by its scene file path. Its content comes from the
/// game's scene pack: one template whose children are the scene's root objects (the seat canvases, the
/// cabinet's components under "工具", the cameras' places), with pictures and sounds from the content pack.
/// The scene controller <see cref="Orbak_Game_Main"/> runs it.
/// </summary>
public static class OrbakScene
{
    /// <summary>The scene's name: the scene file path the tile's jump loads.</summary>
    public const string SceneName = "Assets/Scene/Scene_Orbak" + SceneJumps.SceneFileExtension;

    /// <summary>Where the scene template sits in the scene pack.</summary>
    public const string TemplatePath = "assets/scene/scene_orbak/scene_orbak" + Template.FileExtension;

    /// <summary>The scene object of the controller.</summary>
    public const string ControllerName = "Orbak_Game_Main";

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        Populate();
        new SceneObject(ControllerName).AddComponent<Orbak_Game_Main>();
    }

    /// <summary>
    /// Makes the scene's root objects from the scene pack (its templates finding their assets in the content
    /// pack); false, with an error logged, when the packs are not loaded or hold no scene.
    /// </summary>
    public static bool Populate()
    {
        if (GameItem_Orbak.Bundle(GameItem_Orbak.PART_SCENE) is not { } scenePack)
        {
            Log.Error("[Orbak] 场景包未加载，场景为空");
            return false;
        }
        scenePack.Dependency = GameItem_Orbak.Bundle(GameItem_Orbak.PART_CONTENT);
        Template? template;
        try
        {
            template = scenePack.LoadTemplate(TemplatePath);
        }
        catch (Exception e)
        {
            Log.Error("[Orbak] 场景模板读取失败: " + e.Message);
            return false;
        }
        if (template is null)
        {
            Log.Error("[Orbak] 场景包里没有 " + TemplatePath);
            return false;
        }
        var holder = template.Instantiate();
        foreach (var root in holder.Children.ToArray()) root.SetParent(null, worldPositionStays: false);
        SceneObject.DestroyImmediate(holder);
        return true;
    }
}
