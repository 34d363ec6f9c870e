using System.Collections;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>The jackpot twin's room selection: the kit's, handing the pool amount of the entry reply to the reel table.</summary>
public class SelvatHandsel_SelectLayout : SlotSelectLayout<SelvatHandselGame>
{
    /// <summary>
    /// Builds the reel table's screens from the game pack under the overlay with the pool at
    /// <paramref name="mosaicGold"/>, then starts the logo over this screen.
    /// </summary>
    public IEnumerator EnterNormalGame(int mosaicGold) => LoadRoom(table => (table as SelvatHandsel_GameLayout)?.LoadPrefabs(mosaicGold));

    protected override IEnumerator EnterRoom(JObject data) => EnterNormalGame(SelvatHandselGame.ReadPool(data));
}
