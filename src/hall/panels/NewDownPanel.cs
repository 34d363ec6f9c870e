using Engine.UI;

/// <summary>The download pop-up that shows its progress on a picture and a text of the caller's.</summary>
public class NewDownPanel : DownPanelBase
{
    private Image? _prgImg;
    private Text? _prgTxt;

    /// <summary>Starts the download unless one runs; <paramref name="prgImg"/> and <paramref name="prgTxt"/> may be absent.</summary>
    public void StartDown(IReadOnlyList<string> urls, IReadOnlyList<string> paths, Image? prgImg, Text? prgTxt)
    {
        if (isDown) return;
        _prgImg = prgImg;
        _prgTxt = prgTxt;
        Begin(urls, paths);
    }

    protected override void ShowProgress(float now)
    {
        if (_prgTxt is not null) _prgTxt.Value = PercentText(now);
        if (_prgImg is not null) _prgImg.FillAmount = now;
    }
}
