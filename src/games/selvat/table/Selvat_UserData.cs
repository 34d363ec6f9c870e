using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The player header of the slot game's screens.</summary>
public sealed class Selvat_UserData : SlotUserData<SelvatGame>
{
}
