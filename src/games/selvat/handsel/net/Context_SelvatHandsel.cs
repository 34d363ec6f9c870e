using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The jackpot twin's state kept for the whole process: the chosen room, its bet limits and the win still
/// to be counted. Main thread only.
/// </summary>
public sealed class Context_SelvatHandsel : SlotContext<SelvatHandselGame>
{
    private Context_SelvatHandsel()
    {
    }
}
