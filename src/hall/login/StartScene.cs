using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game.Start;

/// <summary>
/// The app's first scene, built by code: a canvas holding the <see cref="StartMain"/> object with its
/// four children, the old background "Image", the new background "bg" (hidden), and the two logos
/// "logo" and "logo1" (transparent; the second hidden). It also makes the objects that live for the
/// whole run and survive every scene load: the main-thread dispatcher "Loom" and the sound player.
/// </summary>
public static class StartScene
{
    public const string SceneName = "Start";
    public const string CanvasName = "Canvas";
    public const string ObjectName = "StartMain";

    /// <summary>The dispatcher's object, to which the sign-in adds the push controller and the marquee.</summary>
    public const string LoomName = "Loom";

    /// <summary>The canvas's reference size.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Registers the start scene with the hall skin it selects.</summary>
    public static void Register(UseUIConfig.UIName skin) => SceneManager.Register(SceneName, _ => Build(skin));

    /// <summary>Makes the scene's objects in the current world; the start component is found on the object "StartMain".</summary>
    public static StartMain Build(UseUIConfig.UIName skin)
    {
        if (Loom.Instance is not { IsDestroyed: false } loom || loom.Object.World != World.Current)
            new SceneObject(LoomName).AddComponent<Loom>();
        if (AudioManager.Instance is null) new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();

        var canvas = PanelTemplates.CreateScreenCanvas(CanvasName, ReferenceResolution);

        var root = RectTransform.Create(ObjectName, canvas);
        FullScreen(root);
        // the component wakes once its children are there, so it is added last, on an inactive object
        root.Object.SetActive(false);

        var lastBg = FullScreen(RectTransform.Create(StartMain.LastBgName, root));
        lastBg.Object.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.12f);

        var bg = FullScreen(RectTransform.Create(StartMain.BgName, root));
        var bgImage = bg.Object.AddComponent<Image>();
        bgImage.Sprite = StartArt.Background;
        bgImage.Color = new Color(0.55f, 0.2f, 0.12f);
        bg.Object.SetActive(false);

        Logo(root, StartMain.LogoName, StartArt.Logo, new Vector2(420, 420));
        Logo(root, StartMain.Logo1Name, StartArt.Logo1, new Vector2(560, 300)).Object.SetActive(false);

        var start = root.Object.AddComponent<StartMain>();
        start.uIName = skin;
        root.Object.SetActive(true);
        return start;
    }

    private static Image Logo(RectTransform parent, string name, Sprite sprite, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = new Color(1, 1, 1, 0);
        image.RaycastTarget = false;
        return image;
    }

    private static RectTransform FullScreen(RectTransform rt)
    {
        PanelTemplates.FullScreen(rt);
        return rt;
    }
}
