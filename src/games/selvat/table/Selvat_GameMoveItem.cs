using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>One reel cell of the slot game: strips that scroll while it spins and a result symbol that lands when it stops.</summary>
public sealed class Selvat_GameMoveItem : SlotGameMoveItem<SelvatGame>
{
}
