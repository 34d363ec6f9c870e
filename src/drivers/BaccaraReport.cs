using System.Globalization;
using System.Text;

namespace Game_Baccara.Client;

/// <summary>
/// The baccarat driver's report over the rounds it played: each round's stake and coin change, the negative and
/// positive changes, and, when both kinds are there, the ratios of the tie's win to the smallest loss (8 when a
/// tie pays 9 times with the side stakes back) and of the largest loss to the smallest (1.05 when the banker
/// pays 1.95 times and the player 2 times). Every line ends with a line break.
/// </summary>
public static class BaccaraReport
{
    public const double TieRatio = 8, TieTolerance = 0.05;
    public const double SideRatio = 1.05, SideTolerance = 0.03;

    public const string Header = "[BJL验证] ===== 结果 =====";
    public const string TieFail = "  [FAIL] 和 不是 9 倍返还或无抽水（旧口径为 7.238 倍）";
    public const string SideFail = "  [FAIL] 闲/庄 未呈现 1.05 的赔率差（旧口径两者相同）";
    public const string ShortSample = "  [FAIL] 样本不足：没同时拿到负变化与正变化，无法判定";
    public const string SeeAbove = "  [FAIL] 见上方原因";
    public const string PassLine = "  [PASS] 赔率口径（庄1.95 / 闲2 / 和9，无抽水）在真实链路生效";

    /// <param name="stakes">the stake of each round begun</param>
    /// <param name="deltas">the coin change of each round finished</param>
    /// <param name="failure">a reason that fails the run whatever the ratios say, none for none</param>
    public static (string Text, bool Passed) Build(IReadOnlyList<long> stakes, IReadOnlyList<long> deltas, string? failure = null)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        void Line(string line) => text.Append(line).Append('\n');

        Line(Header);
        for (var i = 0; i < deltas.Count; i++)
        {
            var stake = i < stakes.Count ? stakes[i] : 0;
            Line(string.Format(c, "  第{0}局 本金={1} 钱包净变化={2}", i + 1, stake, deltas[i]));
        }
        var losses = deltas.Where(d => d < 0).Select(d => -d).ToArray();
        var best = deltas.Where(d => d >= 0).DefaultIfEmpty(0).Max();
        var least = losses.Length > 0 ? losses.Min() : 0;
        var most = losses.Length > 0 ? losses.Max() : 0;
        Line(string.Format(c, "  样本 {0} 局：负变化 {1} 次（最小 {2} / 最大 {3}），最大正变化 {4}", deltas.Count, losses.Length, least, most, best));

        var failed = false;
        if (losses.Length != 0 && best != 0 && least != 0)
        {
            var r1 = (double)best / least;
            var r2 = (double)most / least;
            Line(string.Format(c, "  正变化 / |最小负变化| = {0:0.000}   期望 8.000（旧口径 7.238）", r1));
            Line(string.Format(c, "  最大负变化 / 最小负变化 = {0:0.000}   期望 1.050（旧口径 1.000）", r2));
            if (Math.Abs(r1 - TieRatio) > TieTolerance)
            {
                Line(TieFail);
                failed = true;
            }
            if (Math.Abs(r2 - SideRatio) > SideTolerance)
            {
                Line(SideFail);
                failed = true;
            }
        }
        else
        {
            Line(ShortSample);
            failed = true;
        }
        if (failure is not null)
        {
            Line("  [FAIL] " + failure);
            failed = true;
        }
        Line(failed ? SeeAbove : PassLine);
        return (text.ToString(), !failed);
    }
}
