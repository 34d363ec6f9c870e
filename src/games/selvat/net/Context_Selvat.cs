using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's state kept for the whole process: the chosen room, its bet limits and the win still to
/// be counted. Main thread only.
/// </summary>
public sealed class Context_Selvat : SlotContext<SelvatGame>
{
    private Context_Selvat()
    {
    }
}
