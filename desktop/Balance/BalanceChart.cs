using Korvel.Pelmora.Batch;

namespace Korvel.Desktop.Balance;

/// <summary>The balance curve: win rate and median match length by level, on two vertical axes.</summary>
internal static class BalanceChart
{
    public const int Width = 1000;
    public const int Height = 520;

    public static void Save(IReadOnlyList<BalanceRow> rows, string path)
    {
        double[] levels = rows.Select(r => (double)r.Level).ToArray();
        var plot = new ScottPlot.Plot();
        ScottPlot.Plottables.Scatter win = plot.Add.Scatter(levels, rows.Select(r => r.WinPercent).ToArray());
        win.LegendText = "win %";
        win.LineWidth = 2;
        win.MarkerSize = 6;
        ScottPlot.Plottables.Scatter length = plot.Add.Scatter(levels, rows.Select(r => r.MedianSeconds).ToArray());
        length.LegendText = "median length (s)";
        length.LineWidth = 2;
        length.MarkerSize = 6;
        length.Axes.YAxis = plot.Axes.Right;
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(120, rows.Count == 0 ? 0 : rows.Max(r => r.MedianSeconds) * 1.1), plot.Axes.Right);
        plot.Axes.Left.Label.Text = "win %";
        plot.Axes.Right.Label.Text = "median match length (s)";
        plot.Axes.Bottom.Label.Text = "level";
        plot.Title("Win rate and match length by level");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }
}
