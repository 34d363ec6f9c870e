using System.Numerics;

/// <summary>The download pop-up that shows its progress on its own bar and percentage text.</summary>
public class DownPanel : DownPanelBase
{
    public void StartDown(IReadOnlyList<string> urls, IReadOnlyList<string> paths) => Begin(urls, paths);

    protected override void ShowProgress(float now)
    {
        if (Percentage is not null) Percentage.Value = PercentText(now);
        if (ProBar is not null) ProBar.Transform.LocalScale = new Vector3(now, 1, 1);
    }
}
