/*
 * Runs a whole balance report from start to exit code: it settles the level range and seed count,
 * makes the folder, lets the game bindings play the matches, then writes the two texts and the
 * chart. The folder is made before the matches, so an unusable path ends the run before that work
 * is done. Expected failures become a line on stderr and the startup-failed code; other exceptions
 * pass to the caller.
 */
using System.Globalization;
using System.Text;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Interface;

namespace Korvel.Desktop.Balance;

/// <summary>--balance-report: plays every chosen level from every seed on all cores and writes report.md, curve.png and results.csv.</summary>
internal static class BalanceReportCommand
{
    public const int DefaultSeeds = 10;

    public static int Run(ProgramOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The caller must have checked that the option was given; null is not handled here.
        string folder = options.BalanceReport!;
        string? levels = options.LevelsDir is null ? null : Path.GetFullPath(options.LevelsDir);
        // Without --levels the range runs from 1 to the number of level files, and is 1 to 1 when
        // the count is zero.
        int designed = GameBindings.CountLevelFiles(levels);
        (int first, int last) = options.BalanceLevels ?? (1, Math.Max(1, designed));
        int seeds = options.Seeds ?? DefaultSeeds;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"pelmora: --balance-report: cannot make the folder '{folder}': {e.Message}");
            return PelmoraProgram.StartupFailed;
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: levels {first}-{last}, {seeds} seeds each, {GameBindings.BalanceWorkers} workers"));
        int lastShown = -1;
        // Held while the progress band is tested, updated and printed, so overlapping callbacks
        // cannot interleave those steps.
        var gate = new object();
        BalanceOutcome outcome;
        try
        {
            outcome = GameBindings.RunBalance(first, last, seeds, levels, (done, total) =>
            {
                int percent = done * 100 / total;
                lock (gate)
                {
                    // Integer division puts percentages into bands of five: going from 9 to 10
                    // prints a line, 10 to 14 does not. The starting -1 also divides to 0, so
                    // nothing shows below 5% unless that match is the last.
                    if (percent / 5 != lastShown / 5 || done == total)
                    {
                        lastShown = percent;
                        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {done}/{total} matches ({percent}%)"));
                    }
                }
            });
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine("pelmora: --balance-report: " + e.Message);
            return PelmoraProgram.StartupFailed;
        }

        try
        {
            Write(Path.Combine(folder, "report.md"), outcome.Markdown);
            Write(Path.Combine(folder, "results.csv"), outcome.Csv);
            string chart = Path.Combine(folder, "curve.png");
            // Saved beside its target and renamed, as Write does for the texts, so a failed save
            // leaves an earlier chart in place.
            string temp = chart + ".tmp.png";
            BalanceChart.Save(outcome, temp);
            File.Move(temp, chart, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"pelmora: --balance-report: cannot write to '{folder}': {e.Message}");
            return PelmoraProgram.StartupFailed;
        }

        stdout.WriteLine("balance: wrote " + Path.Combine(folder, "report.md"));
        return 0;
    }

    // A whole file or the old one: written beside it, then renamed over it.
    private static void Write(string path, string text)
    {
        string temp = path + ".tmp";
        // The false argument leaves out the byte order mark.
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }
}
