using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The big, small or equals flags of the jackpot twin's double-up choice panel.</summary>
public class SelvatHandsel_GamingSize : SlotGamingSize<SelvatHandselGame>
{
}
