using Engine;
using Engine.UI;

namespace Game.Socket;

using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

/// <summary>
/// Shows the notice marquee while the marquee queue holds texts: makes the panel for the active scene
/// and places it (under the lobby's canvas, or under a game's canvas with that game's offset), brings
/// an inactive panel back on top, and turns the strip upside down at the Fenla table for seats 1 and 2.
/// </summary>
public class NoticeManager : Component
{
    public const string PanelPath = "AB/Panel_Notice";
    public const string FenlaScene = "Game_Fenla";
    public const string GameCanvasPath = "Scene(Clone)/Canvas";
    public const string PokerParentPath = "Main Camera/Mainscene";
    public const string OverlayName = "NoticeCanvas";
    public const int OverlaySortingOrder = 5000;

    /// <summary>The resource the panel is made from (tests point it elsewhere).</summary>
    internal static string PanelResource = PanelPath;

    private static NoticeManager? instance;

    /// <summary>The marquee panel of the active scene; none before the first show and after a scene change.</summary>
    public static SceneObject? noticePanel;

    // The strip's vertical position as the placement gave it, for the turn.
    private static float s_stripY;

    public static NoticeManager? Instance => instance;

    protected override void Awake()
    {
        instance = this;
        Object.MarkKeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (GlobalData.noticeMegs.Count > 0) ShowNoticePanel();
    }

    /// <summary>Makes, places or reactivates the marquee panel and starts its next text; nothing while it runs.</summary>
    public void ShowNoticePanel()
    {
        var panel = noticePanel is { IsDestroyed: false } kept ? kept : null;
        if (panel is null)
        {
            var template = Resources.LoadTemplate(PanelResource);
            if (template is null)
            {
                GlobalData.noticeMegs.Clear();
                return;
            }
            panel = template.Instantiate(null);
            noticePanel = panel;
            Place(panel);
            panel.Transform.LocalPosition = Vector3.Zero;
            if (panel.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = Vector2.Zero;
            panel.Transform.LocalScale = Vector3.One;
        }
        else if (panel.ActiveSelf)
        {
            return;
        }
        else
        {
            panel.SetActive(true);
            panel.SetAsLastSibling();
        }
        panel.GetComponent<NoticePanelController>()?.setNoticeTextMessage();
        ApplyNoticeOrientation();
    }

    /// <summary>
    /// Whether the strip stands turned (upside down, its height mirrored): in the Fenla scene while the local
    /// seat is 1 or 2. It depends on nothing else, so it holds before the marquee is shown too.
    /// </summary>
    public static bool Turned => s_turnsStrip.TryGetValue(SceneManager.ActiveScene.Name, out var seatTurns) && seatTurns();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<bool>> s_turnsStrip = new(StringComparer.Ordinal);

    /// <summary>
    /// A game whose table turns the strip for some seats registers, for its scene, whether the local seat
    /// turns it now (the Fenla table for seats 1 and 2); again, when called again, replaces it.
    /// </summary>
    public static void RegisterTurningSeats(string sceneName, Func<bool> seatTurns)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(seatTurns);
        s_turnsStrip[sceneName] = seatTurns;
    }

    /// <summary>Turns the strip 180 degrees and mirrors its height at the Fenla table for seats 1 and 2, else upright.</summary>
    public void ApplyNoticeOrientation()
    {
        if (noticePanel is not { IsDestroyed: false } panel || panel.ChildCount == 0) return;
        var strip = panel.GetChild(0).Transform;
        var turned = Turned;
        strip.LocalRotation = turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
        var at = strip.LocalPosition;
        strip.LocalPosition = new Vector3(at.X, turned ? -s_stripY : s_stripY, at.Z);
    }

    private static void Place(SceneObject panel)
    {
        var scene = SceneManager.ActiveScene.Name;
        Vector3? stripAt;
        SceneObject? parent;
        switch (scene)
        {
            case FenlaScene:
            case "Game_Dorvo":
                parent = SceneObject.FindInWorld(GameCanvasPath);
                stripAt = new Vector3(0, -152, 0);
                break;
            case "Game_Selvat":
                parent = SceneObject.FindInWorld(GameCanvasPath);
                stripAt = new Vector3(0, -176, 0);
                break;
            case "Game_Pasik":
                parent = SceneObject.FindInWorld(GameCanvasPath);
                stripAt = null;
                break;
            case "Game_Poker":
                parent = SceneObject.FindInWorld(PokerParentPath) ?? AnyCanvas();
                stripAt = parent is null ? null : UseUIConfig.noticePos;
                break;
            default:
                parent = SceneObject.FindInWorld("Canvas") ?? AnyCanvas() ?? NewOverlay();
                stripAt = UseUIConfig.noticePos;
                break;
        }
        if (parent is not null) panel.SetParent(parent, worldPositionStays: false);
        if (panel.ChildCount == 0) return;
        var strip = panel.GetChild(0).Transform;
        if (stripAt is { } position) strip.LocalPosition = position;
        s_stripY = strip.LocalPosition.Y;
    }

    private static SceneObject? AnyCanvas() => World.Current.FindObjectOfType<Canvas>()?.Object;

    private static SceneObject NewOverlay()
    {
        var overlay = RectTransform.Create(OverlayName).Object;
        var canvas = overlay.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = OverlaySortingOrder;
        return overlay;
    }

    /// <summary>Forgets the component and the panel.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        noticePanel = null;
        s_stripY = 0;
        PanelResource = PanelPath;
    }
}
