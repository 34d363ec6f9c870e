using System.Numerics;
using Assets.Code.SelvatHandsel;
using Engine;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The root of the jackpot twin's scene: the kit's scene controller without a bonus round. Its volume is
/// the stored music volume, an overlay from the selection pack lies over its canvas, and it keeps the
/// reel table's pool in step across a reconnection.
/// </summary>
public class SelvatHandsel_GameMain : SlotGameMain<SelvatHandselGame>
{
    /// <summary>The overlay's template in the selection pack.</summary>
    public const string MaskPanelName = "MaskPanel";

    /// <summary>Where the overlay's template lies in the selection pack, below the main path.</summary>
    public const string MaskPanelPath = "0/prefabs/" + MaskPanelName;

    /// <summary>The stored music volume; 0 when it was never stored.</summary>
    public const string MusicValueKey = AudioManager.MusicValueKey;

    protected override void Awake()
    {
        base.Awake();
        volume = Settings.GetFloat(MusicValueKey, 0f);
        AddMaskPanel();
    }

    /// <summary>The overlay from slot 0 under "Canvas", keeping its world placement, then at scale 1 and position 0.</summary>
    private static void AddMaskPanel()
    {
        var path = (MyResources.MainPath + MaskPanelPath + Template.FileExtension).ToLowerInvariant();
        Template? template;
        try
        {
            template = MyResources.LoadAsset<Template>(path, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            Log.Error(SelvatHandselGame.Name + ": no " + MaskPanelName + ": " + e.Message);
            return;
        }
        if (template is null)
        {
            Log.Error(SelvatHandselGame.Name + ": the selection pack has no " + path);
            return;
        }
        var mask = template.Instantiate();
        mask.SetParent(SceneObject.FindInWorld(PopupPlacement.CanvasName), worldPositionStays: true);
        mask.Transform.LocalScale = Vector3.One;
        mask.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A restored connection brings the pool pushes back to the reel table.</summary>
    protected override void Reconnected() => (gameLayout as SelvatHandsel_GameLayout)?.AddAlterMosaiGold();

    /// <summary>The pool amount of an accepted room re-entry is shown at once.</summary>
    protected override void SiteReentered(JObject data) =>
        (gameLayout as SelvatHandsel_GameLayout)?.SetHandselScore(SelvatHandselGame.ReadPool(data));
}
