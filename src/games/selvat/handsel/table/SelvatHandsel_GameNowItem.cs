using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's vertical mover.</summary>
public sealed class SelvatHandsel_GameNowItem : SlotGameNowItem<SelvatHandselGame>
{
}
