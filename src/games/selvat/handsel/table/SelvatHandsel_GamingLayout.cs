using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's double-up dice game.</summary>
public class SelvatHandsel_GamingLayout : SlotGamingLayout<SelvatHandselGame>
{
}
