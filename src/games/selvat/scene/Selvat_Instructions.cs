using System.Globalization;
using Engine;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game's help pager; it writes the pointer x of each drag's start and end to the log.</summary>
public class Selvat_Instructions : SlotInstructions<SelvatGame>
{
    protected override void LogDrag(float x) => Log.Info(x.ToString(CultureInfo.InvariantCulture));
}
