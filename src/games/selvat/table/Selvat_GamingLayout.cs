using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's double-up dice game.</summary>
public class Selvat_GamingLayout : SlotGamingLayout<SelvatGame>
{
}
