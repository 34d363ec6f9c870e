using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The big, small or equals flags of the slot game's double-up choice panel.</summary>
public class Selvat_GamingSize : SlotGamingSize<SelvatGame>
{
}
