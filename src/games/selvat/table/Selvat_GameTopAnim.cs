using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The banner above the slot game's reels.</summary>
public sealed class Selvat_GameTopAnim : SlotGameTopAnim<SelvatGame>
{
}
