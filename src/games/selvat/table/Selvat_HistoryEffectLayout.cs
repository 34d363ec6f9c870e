using System.Globalization;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's log: the kit's pages with the bonus results of each spin, its bonus-game count and the
/// wins of its bonus games.
/// </summary>
public class Selvat_HistoryEffectLayout : SlotHistoryEffectLayout<SelvatGame, Selvat_HistoryEffectLayout.HistoryEffectItem>
{
    public const string NoMarioData = "无小玛丽数据";

    private protected override void FillExtras(HistoryEffectItem page, JObject record)
    {
        SetText(page.textMarioCount, Number(record, "Mario").ToString(CultureInfo.InvariantCulture));
        var marioWins = ((JArray)record["LstMarioData"]!)
            .Select(m => Context.GetCoinToMoneyString(Number((JObject)m, "Score")))
            .ToList();
        SetText(page.textMarioData, marioWins.Count == 0 ? NoMarioData : string.Join(",", marioWins));
    }

    /// <summary>One page of the log: the kit's page with the bonus-game count.</summary>
    public class HistoryEffectItem : SlotHistoryPage
    {
        public Text? textMarioCount;

        public override void Init(Engine.SceneObject go)
        {
            base.Init(go);
            textMarioCount = TextAt(GameData, "TextMarioCount");
        }
    }
}
