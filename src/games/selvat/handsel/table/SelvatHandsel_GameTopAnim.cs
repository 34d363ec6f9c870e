using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The banner above the jackpot twin's reels.</summary>
public sealed class SelvatHandsel_GameTopAnim : SlotGameTopAnim<SelvatHandselGame>
{
}
