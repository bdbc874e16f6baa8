/*
 * Turns the argument list into a ParseOutcome in one pass: each argument is looked up in the
 * option table, paired with its value and applied to a single ProgramOptions. Rules that span
 * several options are checked after the loop, since options may come in any order. Setters and
 * checks report trouble by throwing OptionException, which Parse turns into a failed outcome, so
 * callers see no exception for bad usage. The help text is built from the same table.
 */
using System.Text;

namespace Korvel.Desktop.CommandLine;

/// <summary>What to do after reading the command line: run with options, or print a message and exit with a code.</summary>
internal sealed record ParseOutcome(ProgramOptions? Options, int ExitCode, string Message)
{
    public const int BadUsage = 2;

    public static ParseOutcome Run(ProgramOptions options) => new(options, 0, "");

    public static ParseOutcome Help(string text) => new(null, 0, text);

    public static ParseOutcome Fail(string message) => new(null, BadUsage, "pelmora: " + message);
}

/// <summary>Reads "--name value", "--name=value" and flags against <see cref="OptionTable"/>.</summary>
internal static class CommandLineParser
{
    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ProgramOptions();
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string arg = args[i];
                // There are no positional arguments, and a bare "--" is refused too.
                if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                {
                    throw new OptionException($"unexpected argument '{arg}' (try --help)");
                }

                // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                string name = eq < 0 ? arg : arg[..eq];
                OptionSpec option = OptionTable.Find(name) ?? throw new OptionException($"unknown option '{name}' (try --help)");
                // Stays null when a value is missing, and the option's own setter then words the
                // error. "--frames=" gives an empty string instead, which the error quotes.
                string? value = null;
                if (!option.TakesValue)
                {
                    if (eq >= 0)
                    {
                        throw new OptionException($"{name} takes no value");
                    }
                }
                else if (eq >= 0)
                {
                    value = arg[(eq + 1)..];
                }
                else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
                {
                    // Advancing i here consumes the value, so the loop does not read it again as
                    // an argument.
                    value = args[++i];
                }

                // Applied at once and in order, so when an option is repeated the later value
                // replaces the earlier one.
                option.Apply(options, value);
            }

            // Tested after the loop, so --help beside an unknown option still fails, but before
            // the cross-option checks, which cannot block the help.
            if (options.ShowHelp)
            {
                return ParseOutcome.Help(HelpText());
            }

            if (options.ScreenshotEvery is not null && options.ScreenshotDir is null)
            {
                throw new OptionException("--screenshot-every needs --screenshot-dir too");
            }

            Scripting.ScriptOption.Check(options);
        }
        catch (OptionException e)
        {
            return ParseOutcome.Fail(e.Message);
        }

        return ParseOutcome.Run(options);
    }

    /// <summary>The usage line and one line per option, from the table.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: pelmora [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        // A first pass finds the widest usage, so that the second can start each help text in the
        // same column, two spaces past it.
        int width = 0;
        foreach (OptionSpec option in OptionTable.All)
        {
            width = Math.Max(width, Usage(option).Length);
        }

        foreach (OptionSpec option in OptionTable.All)
        {
            sb.Append("  ").Append(Usage(option).PadRight(width + 2)).AppendLine(option.Help);
        }

        sb.AppendLine();
        sb.AppendLine("The data folder ($XDG_DATA_HOME/pelmora, else ~/.local/share/pelmora, or --data-dir) holds");
        string log = Korvel.Engine.Diagnostics.FileLogSink.DefaultFileName;
        DataFile(sb, Korvel.Engine.Prefs.FilePreferenceStore.DefaultFileName, "progress, coins, crystals and the looks bought");
        DataFile(sb, Interface.GameBindings.SettingsFileName, "the settings: sound, display, controls");
        DataFile(sb, Interface.GameBindings.AnalyticsFileName, "match reports");
        DataFile(sb, log, "the log, with times; the part before is in " + log + ".1");
        DataFile(sb, Korvel.Engine.Prefs.DataFolderLock.FileName, "held while a copy of the game runs; a second copy plays without saving");
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// Padding does not shorten: a name of 18 characters or more would run straight into its
    /// description.
    /// </summary>
    private static void DataFile(StringBuilder sb, string name, string what) => sb.Append("  ").Append(name.PadRight(18)).AppendLine(what);

    private static string Usage(OptionSpec option) => option.ValueName is null ? option.Name : option.Name + " " + option.ValueName;

    // A value that looks like an option is a missing value ("--frames --headless"); "-1" is still a value.
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal);
}
