using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's lobby tile (game id 0): the slot kit's tile closed over the slot game.</summary>
public class GameItem_Selvat : SlotGameItem<SelvatGame>
{
}
