/*
 * Checks the batch tool that plays levels over many seeds and sums up the results. The first test
 * compares a run on several workers with the same matches played one by one. The second feeds
 * hand-made results to the summary and checks its rows, Markdown and CSV, without playing a match.
 */
using Korvel.Pelmora.Batch;

namespace Pelmora.Tests.Batch;

public sealed class BalanceRunnerTests
{
    // Two small, short levels so that a handful of matches stays quick.
    private const string Small = """
        { "arena": [30, 30], "scatter": { "count": 14, "seed": 5, "margin": 2 },
          "itemSpawnPoints": [[0, 6], [6, 0], [-6, 0], [0, -6], [8, 8], [-8, -8]],
          "isCustomCountBots": true, "customCountBots": 2, "matchSeconds": 12 }
        """;

    [Fact]
    public void Matches_played_on_several_workers_give_the_results_of_the_same_seeds_played_one_after_another()
    {
        using var folder = new TempFolder();
        folder.Write("Level1.json", Small);
        // Changes the scatter seed alone; the search text must match Small exactly, or both levels
        // would be the same.
        folder.Write("Level2.json", Small.Replace("\"seed\": 5", "\"seed\": 9", StringComparison.Ordinal));
        var plan = new BalancePlan { FirstLevel = 1, LastLevel = 2, Seeds = 3, Workers = 3, LevelsFolder = folder.Path };
        int calls = 0;

        // The increment is atomic because the callback may come from several workers at once.
        IReadOnlyList<BalanceMatch> parallel = BalanceRunner.Run(plan, (_, _) => Interlocked.Increment(ref calls));

        var sequential = new List<BalanceMatch>();
        for (int level = 1; level <= 2; level++)
        {
            for (ulong seed = 1; seed <= 3; seed++)
            {
                sequential.Add(BalanceRunner.PlayOne(level, seed, folder.Path));
            }
        }

        // The comparison is ordered: results must come by level, then seed, whichever worker
        // finishes first.
        Assert.Equal(sequential, parallel);
        Assert.Equal(6, calls);
        Assert.All(parallel, m => Assert.NotEqual(MatchOutcome.Timeout, m.Outcome));
    }

    [Fact]
    public void A_level_s_row_has_its_win_rate_percentiles_quick_losses_and_timer_endings()
    {
        // Seed 1, 3 bots and 50 loners are fixed here and reappear in the expected Markdown and
        // CSV rows.
        BalanceMatch M(int level, MatchOutcome outcome, float seconds, bool byTimer = false, int crowd = 10) =>
            new(level, 1, 3, 50, outcome, seconds, byTimer, crowd);
        var matches = new[]
        {
            M(2, MatchOutcome.Win, 40f, crowd: 20), M(2, MatchOutcome.Loss, 5f, crowd: 0), M(2, MatchOutcome.Win, 90f, byTimer: true, crowd: 30),
            M(2, MatchOutcome.Loss, 60f, byTimer: true, crowd: 8), M(3, MatchOutcome.Win, 50f),
        };

        IReadOnlyList<BalanceRow> rows = BalanceSummary.Rows(matches);

        Assert.Equal([2, 3], rows.Select(r => r.Level));
        BalanceRow two = rows[0];
        Assert.Equal(50, two.WinPercent);
        // Level 2 lasted 5, 40, 60 and 90 seconds in sorted order, so the median is (40 + 60) / 2
        // = 50.
        Assert.Equal(50, two.MedianSeconds, 3);
        // Percentiles interpolate between neighbours: position 0.1 × 3 = 0.3 gives 5 + 0.3 × 35 =
        // 15.5, and 0.9 × 3 = 2.7 gives 60 + 0.7 × 30 = 81.
        Assert.Equal(15.5, two.P10Seconds, 3);
        Assert.Equal(81, two.P90Seconds, 3);
        // The loss at 5 seconds counts as quick, the one at 60 does not.
        Assert.Equal(1, two.QuickLosses);
        Assert.Equal(2, two.TimerEndings);
        // The crowds are 0, 8, 20 and 30, so the median is (8 + 20) / 2 = 14.
        Assert.Equal(14, two.MedianFinalCrowd, 3);
        Assert.Contains("| 2 | 3 | 50 | 50 | 50.0 | 15.5 | 81.0 | 1 | 2 | 14 |", BalanceSummary.Markdown(rows, 4), StringComparison.Ordinal);
        Assert.StartsWith("level,seed,bots,loners,outcome,seconds,by_timer,final_crowd\n2,1,3,50,win,40.00,0,20\n", BalanceSummary.Csv(matches), StringComparison.Ordinal);
    }
}
