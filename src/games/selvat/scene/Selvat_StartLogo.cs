using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's logo between room entry and the reel table.</summary>
public class Selvat_StartLogo : SlotStartLogo<SelvatGame>
{
}
