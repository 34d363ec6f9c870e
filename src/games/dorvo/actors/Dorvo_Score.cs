using Game.Default;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The floating score over a dead fish at the Dorvo table: "￥" and the win as money.</summary>
public class Dorvo_Score : TableScoreActor
{
    protected override string LabelOf(long score) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "￥{0}", Context.GetCoinToMoneyString(score));
}
