using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Assets.Scritp.Game_Pasik;

/// <summary>One flare of the loading bar: fades out and in again, endlessly, a cycle of three seconds.</summary>
public class Pasik_Flare : Component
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
