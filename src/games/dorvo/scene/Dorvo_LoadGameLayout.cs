using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The loading screen of a Dorvo room entry: the bar is the fill of the image on "LoadSlider", with the
/// flares on that child and the row of dots on "DotController" (see <see cref="FillImageLoadingBar{TPacks}"/>).
/// </summary>
public class Dorvo_LoadGameLayout : FillImageLoadingBar<MyResources>
{
    private static Dorvo_FlareController? flareContro;

    /// <summary>The flare holder, cached for every screen; a destroyed one counts as absent.</summary>
    public static Dorvo_FlareController? FlareContro => flareContro is { IsDestroyed: false } known && !known.Object.IsDestroyed ? known : null;

    /// <summary>The table takes over: the flare holder is asked to stop its flares.</summary>
    public override void StopCoroutine()
    {
        if (FlareContro is null) flareContro = Object.Find(flareControName)?.GetComponent<Dorvo_FlareController>();
        FlareContro?.StopFlare();
    }
}

