using System.Collections;
using Assets.Code.Pasik;
using Engine;
using Engine.UI;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The loading screen between the choice of a room and the table: its fill bar follows first the game
/// pack's download (up to a quarter) and then the resource store's progress reports. It also stops the
/// screen's dots and flares before the screen goes. Main thread only.
/// </summary>
public class Pasik_LoadGameLayout : Component
{
    /// <summary>The bar value built from the store's reports.</summary>
    public float setValue;

    /// <summary>The bar: a fill image on the child <see cref="flareControName"/>.</summary>
    public Image? loadSlider;

    public static Pasik_FlareController? flareContro;
    public static Pasik_DotController? dotContro;

    public string flareControName = "LoadSlider";
    public string dotControName = "DotController";

    private void FindSlider() => loadSlider ??= Object.Find(flareControName)?.GetComponent<Image>();

    private void SetFill(float value)
    {
        if (loadSlider is not null) loadSlider.FillAmount = value;
    }

    /// <summary>The bar follows a pack request: a quarter of its progress while it runs, full for a second once it is done.</summary>
    public IEnumerator SetFillAmountValueByAsset(PackLoadRequest? request)
    {
        if (loadSlider is null)
        {
            FindSlider();
            SetFill(0);
        }
        while (true)
        {
            if (request is null || request.IsDone)
            {
                SetFill(1);
                yield return Wait.Seconds(1);
                yield break;
            }
            SetFill(Math.Min(request.DownloadProgress * 0.25f, 1f));
            yield return null;
        }
    }

    /// <summary>
    /// One progress report of the store: adds three quarters of it to the bar; once the bar is past full or the
    /// store is initialised, the bar is full and this handler gives up one of its subscriptions.
    /// </summary>
    public void SetFillAmountValueByOther(float addValue)
    {
        FindSlider();
        setValue += addValue * 0.75f;
        if (setValue > 1 || MyResources.isInit)
        {
            setValue = 1;
            MyResources.NeedAdd -= SetFillAmountValueByOther;
        }
        SetFill(setValue);
    }

    /// <summary>Empties the bar.</summary>
    public void ClearFillAmount()
    {
        FindSlider();
        SetFill(0);
    }

    /// <summary>Stops the flares and the dots.</summary>
    public void StopCoroutine()
    {
        if (flareContro is null || flareContro.IsDestroyed) flareContro = Object.Find(flareControName)?.GetComponent<Pasik_FlareController>();
        if (dotContro is null || dotContro.IsDestroyed) dotContro = Object.Find(dotControName)?.GetComponent<Pasik_DotController>();
        flareContro?.StopFlare();
        dotContro?.StopCoroutine();
    }

    /// <summary>A screen that goes while still subscribed takes its subscriptions with it, so that no report reaches it and the next screen is subscribed.</summary>
    protected override void OnDestroy()
    {
        for (var n = MyResources.SubscriptionsOf(this); n > 0; n--) MyResources.NeedAdd -= SetFillAmountValueByOther;
    }
}
