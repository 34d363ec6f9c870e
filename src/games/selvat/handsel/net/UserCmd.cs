using SlotKit;

namespace Assets.Code.SelvatHandsel;

/// <summary>
/// Command numbers of the jackpot twin's server: the slot games' command table and the pool push. The
/// bonus game (10004) keeps its entry but is never sent.
/// </summary>
public sealed class UserCmd : SlotUserCmd
{
    private UserCmd()
    {
    }

    /// <summary>The server's push of a new pool amount ("MosaicGold"), unrequested.</summary>
    public const int AlterMosaiGold = 10010;
}
