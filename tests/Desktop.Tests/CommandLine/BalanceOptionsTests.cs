/*
 * Checks how the parser reads the balance options: good lines must yield folder, seed count and
 * level range, bad ones no options, exit code 2 and one exact message. Both theories split their
 * line at spaces, so no value here can contain one.
 */
using Korvel.Desktop.CommandLine;

namespace Desktop.Tests.CommandLine;

public class BalanceOptionsTests
{
    [Theory]
    [InlineData("--balance-report out", "out", "-", "-")]
    [InlineData("--balance-report out --seeds 40 --levels 2-15", "out", "40", "2-15")]
    [InlineData("--levels=7-7 --balance-report=r", "r", "-", "7-7")]
    public void A_balance_report_takes_its_folder_seeds_and_levels(string line, string folder, string seeds, string levels)
    {
        ParseOutcome outcome = CommandLineParser.Parse(line.Split(' '));

        ProgramOptions o = Assert.IsType<ProgramOptions>(outcome.Options);
        Assert.Equal(folder, o.BalanceReport);
        Assert.Equal(seeds, o.Seeds?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-");
        // The pattern matches only when a range is present; an absent one becomes "-". "7-7" shows
        // that both ends may be equal.
        Assert.Equal(levels, o.BalanceLevels is (int a, int b) ? $"{a}-{b}" : "-");
    }

    /// <summary>
    /// In the last row "-2-3" begins with a single dash, yet it is taken as the value of --levels
    /// and then refused.
    /// </summary>
    [Theory]
    [InlineData("--balance-report out --seeds 0", "pelmora: --seeds needs a whole number of seeds, at least 1, got '0'")]
    [InlineData("--balance-report out --levels 5", "pelmora: --levels needs a range of levels like 2-15, from 1 up, got '5'")]
    [InlineData("--balance-report out --levels 9-3", "pelmora: --levels needs a range of levels like 2-15, from 1 up, got '9-3'")]
    [InlineData("--balance-report out --levels 0-3", "pelmora: --levels needs a range of levels like 2-15, from 1 up, got '0-3'")]
    [InlineData("--balance-report out --levels -2-3", "pelmora: --levels needs a range of levels like 2-15, from 1 up, got '-2-3'")]
    public void Bad_balance_options_say_what_was_expected(string line, string message)
    {
        ParseOutcome outcome = CommandLineParser.Parse(line.Split(' '));

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal(message, outcome.Message);
    }
}
