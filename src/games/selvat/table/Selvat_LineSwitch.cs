using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>One pay-line marker of the slot game.</summary>
public sealed class Selvat_LineSwitch : SlotLineSwitch<SelvatGame>
{
}
