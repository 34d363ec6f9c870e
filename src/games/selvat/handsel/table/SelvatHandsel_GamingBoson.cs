using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The dice of the jackpot twin's double-up game.</summary>
public class SelvatHandsel_GamingBoson : SlotGamingBoson<SelvatHandselGame>
{
}
