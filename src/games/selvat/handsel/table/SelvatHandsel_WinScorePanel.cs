using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's win count, which raises <see cref="OnChangeScore"/> with each chunk.</summary>
public class SelvatHandsel_WinScorePanel : SlotWinScorePanel<SelvatHandselGame>
{
    /// <summary>Raised with every chunk counted (also chunks of 0) and with the rest when the panel closes early.</summary>
    public event OnScore? OnChangeScore;

    protected override void RaiseChangeScore(int chunk) => OnChangeScore?.Invoke(chunk);

    internal override void AddChangeScore(Action<int> handler) => OnChangeScore += chunk => handler(chunk);
}
