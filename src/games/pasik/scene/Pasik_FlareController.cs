using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The holder of the Pasik loading bar's flares; stops their shimmer.</summary>
public class Pasik_FlareController : LoadingFlares
{
    /// <summary>Stops every flare's shimmer routine.</summary>
    public void StopFlare()
    {
        Collect();
        StopAll();
    }
}
