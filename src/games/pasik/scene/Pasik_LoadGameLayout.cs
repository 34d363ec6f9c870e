using Assets.Code.Pasik;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The loading screen between the choice of a room and the table: its fill bar follows first the game
/// pack's download (up to a quarter) and then the resource store's progress reports. It also stops the
/// screen's dots and flares before the screen goes. Main thread only.
/// </summary>
public class Pasik_LoadGameLayout : FillImageLoadingBar<MyResources>
{
    public static Pasik_FlareController? flareContro;
    public static Pasik_DotController? dotContro;

    /// <summary>Stops the flares and the dots.</summary>
    public override void StopCoroutine()
    {
        if (flareContro is null || flareContro.IsDestroyed) flareContro = Object.Find(flareControName)?.GetComponent<Pasik_FlareController>();
        if (dotContro is null || dotContro.IsDestroyed) dotContro = Object.Find(dotControName)?.GetComponent<Pasik_DotController>();
        flareContro?.StopFlare();
        dotContro?.StopCoroutine();
    }
}
