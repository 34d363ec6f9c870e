using System.Globalization;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The floating score over a dead fish at the Fenla table: the win as a whole number.</summary>
public class Fenla_Score : TableScoreActor
{
    protected override string LabelOf(long score) => score.ToString(CultureInfo.InvariantCulture);
}
