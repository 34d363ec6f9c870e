using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The player header of the jackpot twin's screens.</summary>
public sealed class SelvatHandsel_UserData : SlotUserData<SelvatHandselGame>
{
}
