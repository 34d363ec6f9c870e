using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's nine pay-line markers.</summary>
public sealed class Selvat_LineManager : SlotLineManager<SelvatGame>
{
}
