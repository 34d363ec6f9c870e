using System.Collections;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The loading screen of a fish game's room entry: its bar follows first the game pack's download (up to a
/// quarter) and then the store's progress reports (three quarters of each report). The games differ in
/// what the bar is, whether a download starts it again from 0 and how long it stays full.
/// </summary>
public abstract class TableLoadingBar : Component
{
    /// <summary>The bar value built from the store's reports; never reset on a bar.</summary>
    public float setValue;

    /// <summary>The bar's value (0 without a bar; setting it without a bar does nothing).</summary>
    protected abstract float Bar { get; set; }

    /// <summary>The store's table templates are installed.</summary>
    protected abstract bool Installed { get; }

    /// <summary>Gives up one subscription of <see cref="SetFillAmountValueByOther"/> to the store's reports.</summary>
    protected abstract void StopListening();

    /// <summary>Finds the bar when the game's bar is looked up on first use.</summary>
    protected virtual void FindBar() { }

    /// <summary>The routine that follows the game pack's download.</summary>
    public abstract IEnumerator SetFillAmountValueByAsset(PackLoadRequest? request);

    /// <summary>
    /// One progress report of the store: adds three quarters of it; once past full, or once the table's
    /// templates are installed, the bar stays at 1 and one subscription of this handler goes.
    /// </summary>
    public void SetFillAmountValueByOther(float addValue)
    {
        FindBar();
        setValue += 0.75f * addValue;
        if (setValue > 1 || Installed)
        {
            setValue = 1;
            StopListening();
        }
        Bar = setValue;
    }

    /// <summary>The table takes over: what of the screen stops first.</summary>
    public virtual void StopCoroutine() { }

    /// <summary>A quarter of the download's progress while it runs, full once it is done (or absent), then <paramref name="hold"/> seconds.</summary>
    protected IEnumerator FollowDownload(PackLoadRequest? request, float hold)
    {
        while (request is not null && !request.IsDone)
        {
            Bar = Math.Clamp(request.DownloadProgress * 0.25f, 0f, 1f);
            yield return null;
        }
        Bar = 1;
        yield return Wait.Seconds(hold);
    }
}

/// <summary>The loading screen of one game's store.</summary>
public abstract class TableLoadingBar<TPacks> : TableLoadingBar where TPacks : IPackStoreGame
{
    protected override bool Installed => GamePacks<TPacks>.isInit;

    protected override void StopListening() => FishGamePacks<TPacks>.NeedAdd -= SetFillAmountValueByOther;
}

/// <summary>
/// A loading screen whose bar is the fill of the image on its child <see cref="flareControName"/>, found on
/// first use, with the flares on that child and the row of dots on the child <see cref="dotControName"/>.
/// A download starts the bar from 0 only when the bar was not found yet; the full bar stays a second.
/// </summary>
public abstract class FillImageLoadingBar<TPacks> : TableLoadingBar<TPacks> where TPacks : IPackStoreGame
{
    /// <summary>The bar: a fill image on the child <see cref="flareControName"/>.</summary>
    public Image? loadSlider;

    public string flareControName = "LoadSlider";
    public string dotControName = "DotController";

    protected override float Bar
    {
        get => loadSlider?.FillAmount ?? 0f;
        set
        {
            if (loadSlider is not null) loadSlider.FillAmount = value;
        }
    }

    protected override void FindBar() => loadSlider ??= Object.Find(flareControName)?.GetComponent<Image>();

    /// <summary>The bar follows a pack request: a quarter of its progress while it runs, full for a second once it is done.</summary>
    public override IEnumerator SetFillAmountValueByAsset(PackLoadRequest? request)
    {
        if (loadSlider is null)
        {
            FindBar();
            Bar = 0;
        }
        return FollowDownload(request, 1);
    }

    /// <summary>Empties the bar.</summary>
    public void ClearFillAmount()
    {
        FindBar();
        Bar = 0;
    }

    /// <summary>A screen that goes while still subscribed takes its subscriptions with it, so that no report reaches it and the next screen is subscribed.</summary>
    protected override void OnDestroy()
    {
        for (var n = FishGamePacks<TPacks>.SubscriptionsOf(this); n > 0; n--) StopListening();
    }
}
