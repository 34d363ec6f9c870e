using Assets.Scritp.Game_SelvatHandsel;
using SlotKit;

namespace Assets.Code.SelvatHandsel;

/// <summary>
/// The jackpot twin's asset store: the slot kit's store closed over the twin, with its own three packs and
/// its registry group <see cref="ASSETS_NAME"/>. Main thread only.
/// </summary>
public sealed class MyResources : SlotResources<SelvatHandselGame>
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_SelvatHandsel";

    private MyResources()
    {
    }
}
