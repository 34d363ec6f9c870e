using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The holder of the Dorvo loading bar's flares.</summary>
public class Dorvo_FlareController : LoadingFlares
{
    /// <summary>Takes the flares of the children when none are taken yet; the flares go on until the screen goes.</summary>
    public void StopFlare() => Collect();
}
