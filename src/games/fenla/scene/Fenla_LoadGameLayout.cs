using System.Collections;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The loading bar of a Fenla room entry, a slider: every download starts it from 0 and it stays full
/// for 5 s after the download ended.
/// </summary>
public class Fenla_LoadGameLayout : TableLoadingBar<MyResources>
{
    /// <summary>How long the bar stays full after the download ended.</summary>
    public const float FullHold = 5f;

    /// <summary>The bar, 0 to 1.</summary>
    public Slider? slider;

    protected override void Awake()
    {
        slider ??= GetComponentInChildren<Slider>(true);
    }

    /// <summary>The bar's value (0 without a bar).</summary>
    public float Value => slider?.Value ?? 0f;

    protected override float Bar
    {
        get => Value;
        set
        {
            if (slider is not null) slider.Value = value;
        }
    }

    /// <summary>Follows a pack download over the bar's first quarter; full once it is done.</summary>
    public override IEnumerator SetFillAmountValueByAsset(PackLoadRequest? request)
    {
        Bar = 0;
        return FollowDownload(request, FullHold);
    }
}
