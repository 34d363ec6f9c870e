using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's nine pay-line markers.</summary>
public sealed class SelvatHandsel_LineManager : SlotLineManager<SelvatHandselGame>
{
}
