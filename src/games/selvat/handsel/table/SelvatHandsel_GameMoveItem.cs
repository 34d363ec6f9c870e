using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>One reel cell of the jackpot twin.</summary>
public sealed class SelvatHandsel_GameMoveItem : SlotGameMoveItem<SelvatHandselGame>
{
}
