using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's lobby tile (game id 12): the slot kit's tile closed over the twin.</summary>
public class GameItem_SelvatHandsel : SlotGameItem<SelvatHandselGame>
{
}
