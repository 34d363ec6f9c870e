using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The jackpot twin's log: the kit's pages without bonus games; a full-screen spin's page shows its win as
/// what the pool paid, any other page "0".
/// </summary>
public class SelvatHandsel_HistoryEffectLayout : SlotHistoryEffectLayout<SelvatHandselGame, SelvatHandsel_HistoryEffectLayout.HistoryEffectItem>
{
    /// <summary>What a page without a full-screen win shows as the pool's share.</summary>
    public const string NoPoolText = "0";

    private protected override void FillExtras(HistoryEffectItem page, JObject record) =>
        SetText(page.textMarioData, Number(record, "Full") == -1 ? NoPoolText : Context.GetCoinToMoneyString(Number(record, "Score")));

    /// <summary>One page of the log: the kit's page, no bonus-game count.</summary>
    public class HistoryEffectItem : SlotHistoryPage
    {
    }
}
