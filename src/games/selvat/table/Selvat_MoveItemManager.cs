using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>A row of the slot game's reel cells, one per child of its object.</summary>
public sealed class Selvat_MoveItemManager : SlotMoveItemManager<SelvatGame>
{
}
