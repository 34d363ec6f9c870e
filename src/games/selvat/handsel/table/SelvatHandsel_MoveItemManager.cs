using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>A row of the jackpot twin's reel cells.</summary>
public sealed class SelvatHandsel_MoveItemManager : SlotMoveItemManager<SelvatHandselGame>
{
}
