using System.Numerics;
using Engine;
using Engine.UI;
using Game.Lua;

namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel scene, entered from the lobby tile by its scene file path. Its content comes from the
/// game's scene pack: one template whose children are the scene's root objects (the seat canvases, the
/// cabinet's components under "工具", the cameras' places), with pictures and sounds from the content pack.
/// The scene controller <see cref="Orbak_Game_Main"/> runs it. The notice marquee has a holder of its own,
/// which puts its strip in a band across the top that the cabinet's screens leave free.
/// </summary>
public static class OrbakScene
{
    /// <summary>The scene's name: the scene file path the tile's jump loads.</summary>
    public const string SceneName = "Assets/Scene/Scene_Orbak" + SceneJumps.SceneFileExtension;

    /// <summary>Where the scene template sits in the scene pack.</summary>
    public const string TemplatePath = "assets/scene/scene_orbak/scene_orbak" + Template.FileExtension;

    /// <summary>The scene object of the controller.</summary>
    public const string ControllerName = "Orbak_Game_Main";

    /// <summary>The object the notice marquee is placed under (the marquee looks the scene's "Canvas" up by name).</summary>
    public const string MarqueeParentPath = "Orbak_MarqueeCanvas/Canvas";

    /// <summary>
    /// The band the marquee's strip runs in, on the 1920 x 1080 reference: from this far below the screen's top,
    /// this high; below the jackpot box, the countdown and the logo, above the wheel, the shows' titles and the
    /// room toast, and clear of the bet panels, enlarged or not.
    /// </summary>
    public const float MarqueeBandTop = 150, MarqueeBandHeight = 44;

    /// <summary>Above the seat canvases (10 to 13) and the shows (30), below the room toast (99) and the back button (100).</summary>
    public const int MarqueeOrder = 40;

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        Populate();
        MarqueeHolder();
        new SceneObject(ControllerName).AddComponent<Orbak_Game_Main>();
    }

    /// <summary>
    /// The holder along the top edge, as high as puts the middle of the strip, which stands at the skin's notice
    /// position from the holder's middle, in the middle of the band.
    /// </summary>
    private static void MarqueeHolder()
    {
        var holder = Game.Common.MarqueeHolder.Create(MarqueeParentPath, new Vector2(1920, 1080), MarqueeOrder, CanvasScaler.ScreenMatchMode.Expand);
        var height = 2 * (MarqueeBandTop + MarqueeBandHeight / 2 + UseUIConfig.noticePos.Y);
        holder.AnchorMin = new Vector2(0, 1);
        holder.AnchorMax = Vector2.One;
        // the marquee's panel takes the holder's middle, its pivot, for its own
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.SizeDelta = new Vector2(0, height);
        holder.AnchoredPosition = new Vector2(0, -height / 2);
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
