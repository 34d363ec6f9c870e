using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's help pager; it writes nothing to the log.</summary>
public class SelvatHandsel_Instructions : SlotInstructions<SelvatHandselGame>
{
}
