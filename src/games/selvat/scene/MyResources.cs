using Assets.Scritp.Game_Selvat;
using SlotKit;

namespace Assets.Code.Selvat;

/// <summary>
/// The slot game's asset store: the slot kit's store closed over the slot game, with its three packs and
/// its registry group <see cref="ASSETS_NAME"/>. Main thread only.
/// </summary>
public sealed class MyResources : SlotResources<SelvatGame>
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Selvat";

    private MyResources()
    {
    }
}
