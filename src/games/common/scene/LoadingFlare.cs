using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.FishTable;

/// <summary>One flare of a loading bar: fades out and in again, endlessly, a cycle of three seconds.</summary>
public abstract class LoadingFlare : Component
{
    public Image? Flare;

    /// <summary>The running shimmer routine; none when stopped.</summary>
    public Routine? flareRoutine;

    protected override void Start()
    {
        Flare ??= GetComponent<Image>();
        if (Flare is not null) flareRoutine = StartRoutine(Shimmer(Flare));
    }

    private static IEnumerator Shimmer(Image flare)
    {
        while (true)
        {
            flare.DOColor(new Color(255, 255, 255, 0), 1.8f);
            yield return Wait.Seconds(1);
            flare.DOColor(new Color(1, 1, 1, 1), 1.5f);
            yield return Wait.Seconds(2);
        }
    }
}

/// <summary>The holder of a loading bar's flares (its children).</summary>
public abstract class LoadingFlares : Component
{
    /// <summary>The flare of each child in child order (none for a child without one); taken on first use.</summary>
    public LoadingFlare?[] allFlare = [];

    /// <summary>Takes the flares of the children when none are taken yet.</summary>
    protected void Collect()
    {
        if (allFlare.Length == 0) allFlare = Object.Children.Select(c => c.GetComponent<LoadingFlare>()).ToArray();
    }

    /// <summary>Stops every flare's shimmer routine.</summary>
    protected void StopAll()
    {
        foreach (var flare in allFlare)
        {
            if (flare is null || flare.IsDestroyed || flare.flareRoutine is null) continue;
            flare.StopRoutine(flare.flareRoutine);
            flare.flareRoutine = null;
        }
    }
}
