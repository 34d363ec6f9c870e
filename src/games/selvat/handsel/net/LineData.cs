using Newtonsoft.Json;
using SlotKit;

namespace Assets.Code.SelvatHandsel;

/// <summary>One winning pay line of a spin; a missing or null key keeps the value set here.</summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public sealed class LineData : SlotLineData
{
}
