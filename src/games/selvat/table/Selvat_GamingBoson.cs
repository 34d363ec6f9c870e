using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The dice of the slot game's double-up game.</summary>
public class Selvat_GamingBoson : SlotGamingBoson<SelvatGame>
{
}
