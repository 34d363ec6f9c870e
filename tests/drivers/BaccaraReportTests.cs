/*
 * Checks what BaccaraReport.Build makes of a run: it takes the stakes and the wallet changes round
 * by round, plus an optional failure reason, and returns the report text with a pass flag. The
 * tests cut the text into lines with a shared helper and compare whole lines, so wording and
 * spacing are part of what they pin. The sample -100, -105, 800 is the passing case; the failing
 * cases alter it or add a reason. In the failing cases, the reasons stand at the very end of the
 * report, closed by SeeAbove.
 */
using Game_Baccara.Client;

namespace Tests.Drivers;

/// <summary>The baccarat driver's report: its lines, its two ratios and its verdict over the recorded rounds.</summary>
public sealed class BaccaraReportTests
{
    /// <summary>
    /// Requires the final newline and cuts it off before splitting; otherwise an empty last entry
    /// would shift the tests that count lines from the end.
    /// </summary>
    private static string[] Lines(string text)
    {
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    [Fact]
    public void A_tie_nine_times_and_the_sides_two_and_one_ninety_five_times_pass_with_every_round_listed()
    {
        // Both ratios use the smallest loss, 100: 800 / 100 = 8.000 and 105 / 100 = 1.050.
        var (text, passed) = BaccaraReport.Build([300, 300, 300], [-100, -105, 800]);

        Assert.True(passed);
        Assert.Equal(
        [
            "[BJL验证] ===== 结果 =====",
            "  第1局 本金=300 钱包净变化=-100",
            "  第2局 本金=300 钱包净变化=-105",
            "  第3局 本金=300 钱包净变化=800",
            "  样本 3 局：负变化 2 次（最小 100 / 最大 105），最大正变化 800",
            "  正变化 / |最小负变化| = 8.000   期望 8.000（旧口径 7.238）",
            "  最大负变化 / 最小负变化 = 1.050   期望 1.050（旧口径 1.000）",
            BaccaraReport.PassLine,
        ], Lines(text));
    }

    public static TheoryData<long[], string[], string> Failing => new()
    {
        // a tie that pays short
        { [-100, -105, 790], [BaccaraReport.TieFail], "  正变化 / |最小负变化| = 7.900   期望 8.000（旧口径 7.238）" },
        // both sides paying alike
        { [-100, -100, 800], [BaccaraReport.SideFail], "  最大负变化 / 最小负变化 = 1.000   期望 1.050（旧口径 1.000）" },
        // the old rule: a tie 7.238 times the smallest loss, the sides alike
        { [-105, -105, 760], [BaccaraReport.TieFail, BaccaraReport.SideFail], "  正变化 / |最小负变化| = 7.238   期望 8.000（旧口径 7.238）" },
        // every round lost
        { [-100, -105, -100], [BaccaraReport.ShortSample], "  样本 3 局：负变化 3 次（最小 100 / 最大 105），最大正变化 0" },
        // nothing lost, or nothing played
        { [0, 800], [BaccaraReport.ShortSample], "  样本 2 局：负变化 0 次（最小 0 / 最大 0），最大正变化 800" },
        { [], [BaccaraReport.ShortSample], "  样本 0 局：负变化 0 次（最小 0 / 最大 0），最大正变化 0" },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void Ratios_off_the_rule_or_a_sample_without_both_kinds_of_change_fail(long[] deltas, string[] reasons, string shown)
    {
        var (text, passed) = BaccaraReport.Build(deltas.Select(_ => 300L).ToList(), deltas);

        var lines = Lines(text);
        Assert.False(passed);
        Assert.Contains(shown, lines);
        // Takes one line more than there are reasons, so two reasons are checked against the last
        // three lines, the tie's before the sides'.
        Assert.Equal([.. reasons, BaccaraReport.SeeAbove], lines[^(reasons.Length + 1)..]);
        Assert.DoesNotContain(BaccaraReport.PassLine, lines);
    }

    [Fact]
    public void A_reason_given_fails_the_run_even_when_the_ratios_hold()
    {
        var (text, passed) = BaccaraReport.Build([300, 300, 300], [-100, -105, 800], "异常@bet_wait，验证中止");

        Assert.False(passed);
        Assert.Equal(["  [FAIL] 异常@bet_wait，验证中止", BaccaraReport.SeeAbove], Lines(text)[^2..]);
    }

    [Fact]
    public void A_round_without_its_stake_shows_a_stake_of_0_and_its_change_still_counts()
    {
        // Two stakes for three changes: round 1 has an explicit 0, round 3 has no entry, and both
        // print as 0.
        var (text, passed) = BaccaraReport.Build([0, 300], [-100, -105, 800]);

        Assert.True(passed);
        Assert.Contains("  第1局 本金=0 钱包净变化=-100", Lines(text));
        Assert.Contains("  第3局 本金=0 钱包净变化=800", Lines(text));
    }
}
