using Newtonsoft.Json;

namespace SlotKit;

/// <summary>One winning pay line of a spin; a missing or null key keeps the value set here.</summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public abstract class SlotLineData
{
    /// <summary>The pay lines of the table.</summary>
    public const int LineCount = 9;

    /// <summary>The pay line, 0..8: the index of its switch among the nine pay-line widgets.</summary>
    public int ID;

    /// <summary>The cells (0..14, row × 5 + column) that make up the line's win.</summary>
    public int[] Item = Array.Empty<int>();

    /// <summary>The line's multiple (not read by the client).</summary>
    public int Multiple;
}
