using Newtonsoft.Json;
using SlotKit;

namespace Assets.Code.SelvatHandsel;

/// <summary>
/// The result of one spin ("GameData" of the spin reply), read by the JSON object mapping: a missing key (or
/// a null one) keeps the value set here. <see cref="SlotGameData.Mario"/> is the pool amount in coins after
/// the spin, read only after a full-screen win.
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public sealed class GameData : SlotGameData<LineData>
{
}
