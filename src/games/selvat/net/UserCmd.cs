using SlotKit;

namespace Assets.Code.Selvat;

/// <summary>Command numbers of the slot game's server: the slot games' command table. There is no 10007.</summary>
public sealed class UserCmd : SlotUserCmd
{
    private UserCmd()
    {
    }
}
