using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>One pay-line marker of the jackpot twin.</summary>
public sealed class SelvatHandsel_LineSwitch : SlotLineSwitch<SelvatHandselGame>
{
}
