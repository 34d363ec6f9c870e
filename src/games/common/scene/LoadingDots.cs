using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// A loading screen's row of dots "Dot_0" to "Dot_5": Dot_0 to Dot_4 light one a second, then the row
/// goes dark and starts again (Dot_5 never lights). A missing dot lights nothing in its second.
/// </summary>
public abstract class LoadingDots : Component
{
    public Image?[] dots = new Image?[6];

    private Routine? _dotRoutine;

    /// <summary>The colour of a dark dot.</summary>
    public static readonly Color Dark = new(255, 255, 255, 0);

    protected override void Start()
    {
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i] = Object.Find("Dot_" + i)?.GetComponent<Image>();
            if (dots[i] is { } dot) dot.Color = Dark;
        }
        _dotRoutine = StartRoutine(DotRoutine());
    }

    private IEnumerator DotRoutine()
    {
        var index = 0;
        while (true)
        {
            if (index == dots.Length - 1)
            {
                foreach (var dot in dots)
                {
                    if (dot is not null) dot.Color = Dark;
                }
                Light(0);
                index = 1;
            }
            else
            {
                Light(index);
                index++;
            }
            yield return Wait.Seconds(1);
        }
    }

    private void Light(int index) => dots[index]?.DOColor(new Color(1, 1, 1, 1), 1f);

    /// <summary>Stops the dot routine when one runs.</summary>
    public void StopCoroutine()
    {
        if (_dotRoutine is null) return;
        StopRoutine(_dotRoutine);
        _dotRoutine = null;
    }

    /// <summary>Whether the dot routine runs.</summary>
    public bool IsRunning => _dotRoutine is { IsRunning: true };
}
