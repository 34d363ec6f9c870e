using Engine;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The holder of the loading bar's flares (its children); stops their shimmer.</summary>
public class Pasik_FlareController : Component
{
    /// <summary>The flare of each child in child order (none for a child without one); taken on first use.</summary>
    public Pasik_Flare?[] allFlare = [];

    /// <summary>Stops every flare's shimmer routine.</summary>
    public void StopFlare()
    {
        if (allFlare.Length == 0) allFlare = Object.Children.Select(c => c.GetComponent<Pasik_Flare>()).ToArray();
        foreach (var flare in allFlare)
        {
            if (flare is null || flare.IsDestroyed || flare.flareRoutine is null) continue;
            flare.StopRoutine(flare.flareRoutine);
            flare.flareRoutine = null;
        }
    }
}
