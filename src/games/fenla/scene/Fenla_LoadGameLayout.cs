using System.Collections;
using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>
/// The loading bar of a room entry: its first quarter follows the game pack's download, the rest the
/// loading of the pack's assets as the store reports it.
/// </summary>
public class Fenla_LoadGameLayout : Component
{
    /// <summary>How long the bar stays full after the download ended.</summary>
    public const float FullHold = 5f;

    /// <summary>The value the asset loading has reached; never reset on a bar.</summary>
    public float setValue;

    /// <summary>The bar, 0 to 1.</summary>
    public Slider? slider;

    protected override void Awake()
    {
        slider ??= GetComponentInChildren<Slider>(true);
    }

    /// <summary>The bar's value (0 without a bar).</summary>
    public float Value => slider?.Value ?? 0f;

    private void SetBar(float value)
    {
        if (slider is not null) slider.Value = value;
    }

    /// <summary>Follows a pack download over the bar's first quarter; full once it is done.</summary>
    public IEnumerator SetFillAmountValueByAsset(PackLoadRequest request)
    {
        SetBar(0);
        while (!request.IsDone)
        {
            SetBar(Math.Clamp(request.DownloadProgress * 0.25f, 0f, 1f));
            yield return null;
        }
        SetBar(1);
        yield return Wait.Seconds(FullHold);
    }

    /// <summary>
    /// One progress report of the store: adds three quarters of it; once full, or once the table's
    /// templates are installed, the bar stays at 1 and one registration of this handler goes.
    /// </summary>
    public void SetFillAmountValueByOther(float addValue)
    {
        setValue += 0.75f * addValue;
        if (setValue > 1 || MyResources.isInit)
        {
            setValue = 1;
            MyResources.NeedAdd -= SetFillAmountValueByOther;
        }
        SetBar(setValue);
    }
}
