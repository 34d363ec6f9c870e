using System.Collections;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's room selection: the kit's, entering a room as the reply accepts it.</summary>
public class Selvat_SelectLayout : SlotSelectLayout<SelvatGame>
{
    /// <summary>Builds the reel table's screens from the game pack under the overlay, then starts the logo over this screen.</summary>
    public IEnumerator EnterNormalGame() => LoadRoom(table => (table as Selvat_GameLayout)?.LoadPrefabs());

    protected override IEnumerator EnterRoom(JObject data) => EnterNormalGame();
}
