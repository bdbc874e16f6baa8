/*
 * Draws both series of a balance outcome against one level axis and saves the picture as a PNG.
 * The report command passes it a temporary path and renames the result afterwards.
 */
using Korvel.Desktop.Interface;

namespace Korvel.Desktop.Balance;

/// <summary>The balance curve: win rate and median match length by level, on two vertical axes.</summary>
internal static class BalanceChart
{
    public const int Width = 1000;
    public const int Height = 520;

    public static void Save(BalanceOutcome outcome, string path)
    {
        var plot = new ScottPlot.Plot();
        ScottPlot.Plottables.Scatter win = plot.Add.Scatter(outcome.Levels, outcome.WinPercent);
        win.LegendText = "win %";
        win.LineWidth = 2;
        win.MarkerSize = 6;
        ScottPlot.Plottables.Scatter length = plot.Add.Scatter(outcome.Levels, outcome.MedianSeconds);
        length.LegendText = "median length (s)";
        length.LineWidth = 2;
        length.MarkerSize = 6;
        length.Axes.YAxis = plot.Axes.Right;
        // The left axis stops at 105 rather than 100, so a level won every time keeps its marker
        // below the top edge.
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // The right axis reaches at least 120 and otherwise 10% above the longest median: 200 s
        // gives 220. The length test comes first because Max throws on an empty array.
        plot.Axes.SetLimitsY(0, Math.Max(120, outcome.MedianSeconds.Length == 0 ? 0 : outcome.MedianSeconds.Max() * 1.1), plot.Axes.Right);
        plot.Axes.Left.Label.Text = "win %";
        plot.Axes.Right.Label.Text = "median match length (s)";
        plot.Axes.Bottom.Label.Text = "level";
        plot.Title("Win rate and match length by level");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }
}
