using Newtonsoft.Json;
using SlotKit;

namespace Assets.Code.Selvat;

/// <summary>
/// The result of one spin ("GameData" of the spin reply), read by the JSON object mapping: a missing key (or
/// a null one) keeps the value set here. <see cref="SlotGameData.Mario"/> is the number of bonus-round games
/// won by the spin; 0 or less = none.
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public sealed class GameData : SlotGameData<LineData>
{
}
