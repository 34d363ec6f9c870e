using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's vertical mover.</summary>
public sealed class Selvat_GameNowItem : SlotGameNowItem<SelvatGame>
{
}
