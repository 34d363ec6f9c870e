using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's logo between room entry and the reel table.</summary>
public class SelvatHandsel_StartLogo : SlotStartLogo<SelvatHandselGame>
{
}
