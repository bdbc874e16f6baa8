using System.Globalization;
using System.Text;

namespace Korvel.Pelmora.Batch;

/// <summary>The figures of one level in a balance run.</summary>
public sealed record BalanceRow(
    int Level, int Bots, int Loners, int Matches, double WinPercent, double MedianSeconds, double P10Seconds, double P90Seconds,
    int QuickLosses, int TimerEndings, double MedianFinalCrowd);

/// <summary>Turns the matches of a balance run into one row per level, and writes the report and the raw results.</summary>
public static class BalanceSummary
{
    /// <summary>A loss sooner than this many seconds counts as a quick loss.</summary>
    public const float QuickLossSeconds = 10f;

    /// <summary>One row per level, in level order.</summary>
    public static IReadOnlyList<BalanceRow> Rows(IReadOnlyList<BalanceMatch> matches)
    {
        ArgumentNullException.ThrowIfNull(matches);
        var rows = new List<BalanceRow>();
        foreach (IGrouping<int, BalanceMatch> level in matches.GroupBy(m => m.Level).OrderBy(g => g.Key))
        {
            List<BalanceMatch> list = level.ToList();
            double[] seconds = list.Select(m => (double)m.Seconds).Order().ToArray();
            double[] crowds = list.Select(m => (double)m.FinalCrowd).Order().ToArray();
            rows.Add(new BalanceRow(
                level.Key,
                list[0].Bots,
                list[0].Loners,
                list.Count,
                100.0 * list.Count(m => m.Outcome == MatchOutcome.Win) / list.Count,
                Percentile(seconds, 0.5),
                Percentile(seconds, 0.1),
                Percentile(seconds, 0.9),
                list.Count(m => m.Outcome != MatchOutcome.Win && m.Seconds < QuickLossSeconds),
                list.Count(m => m.ByTimer),
                Percentile(crowds, 0.5)));
        }

        return rows;
    }

    /// <summary>The value below which a share <paramref name="q"/> of the sorted values lie, interpolated linearly.</summary>
    public static double Percentile(double[] sorted, double q)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        double at = q * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }

    /// <summary>The report as Markdown: one table row per level, then the totals.</summary>
    public static string Markdown(IReadOnlyList<BalanceRow> rows, int seeds)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var sb = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        sb.Append(c, $"# Balance report\n\nEach level played by the autoplay from seeds 1 to {seeds}.\n\n");
        sb.Append("| level | bots | loners | win % | median s | p10 s | p90 s | losses < 10 s | timer endings | median final crowd |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (BalanceRow r in rows)
        {
            sb.Append(c, $"| {r.Level} | {r.Bots} | {r.Loners} | {r.WinPercent:0} | {r.MedianSeconds:0.0} | {r.P10Seconds:0.0} | {r.P90Seconds:0.0} | {r.QuickLosses} | {r.TimerEndings} | {r.MedianFinalCrowd:0} |\n");
        }

        int matches = rows.Sum(r => r.Matches);
        int quick = rows.Sum(r => r.QuickLosses);
        sb.Append(c, $"\n{matches} matches; {quick} lost in under {QuickLossSeconds:0} s ({(matches == 0 ? 0 : 100.0 * quick / matches):0.0} %).\n");
        return sb.ToString();
    }

    /// <summary>Every match as a CSV line, with a header.</summary>
    public static string Csv(IReadOnlyList<BalanceMatch> matches)
    {
        ArgumentNullException.ThrowIfNull(matches);
        var sb = new StringBuilder("level,seed,bots,loners,outcome,seconds,by_timer,final_crowd\n");
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (BalanceMatch m in matches)
        {
            string outcome = m.Outcome switch
            {
                MatchOutcome.Win => "win",
                MatchOutcome.Loss => "loss",
                _ => "timeout",
            };
            sb.Append(c, $"{m.Level},{m.Seed},{m.Bots},{m.Loners},{outcome},{m.Seconds:0.00},{(m.ByTimer ? 1 : 0)},{m.FinalCrowd}\n");
        }

        return sb.ToString();
    }
}
