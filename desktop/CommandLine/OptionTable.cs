/*
 * Defines what each option is called, how its help reads and how its text becomes a setting. The
 * parser finds an OptionSpec by name and calls its Apply with the raw value, or null when none was
 * given. The conversion helpers below either return a value within its limits or throw the
 * exception built by Bad, which the parser catches and prints. Numbers are read with the invariant
 * culture, so the same command line works under any locale.
 */
using System.Globalization;

namespace Korvel.Desktop.CommandLine;

/// <summary>Sets an option from its value (null for a flag); throws <see cref="OptionException"/> for a bad value.</summary>
internal delegate void OptionSetter(ProgramOptions options, string? value);

/// <summary>One command-line option: its name, the placeholder of its value (null for a flag) and its help line.</summary>
internal sealed record OptionSpec(string Name, string? ValueName, string Help, OptionSetter Apply)
{
    /// <summary>
    /// Decides whether the parser may take the next argument as this option's value, so a value
    /// option must have a placeholder.
    /// </summary>
    public bool TakesValue => ValueName is not null;
}

/// <summary>A bad command line; the message is the whole line shown to the user, without the program name.</summary>
internal sealed class OptionException(string message) : Exception(message);

/// <summary>Every option of the program, in the order --help lists them. New options go here and nowhere else.</summary>
internal static class OptionTable
{
    /// <summary>
    /// These limits feed both the tests and the messages, so changing one keeps the two in step.
    /// </summary>
    private const int MinimumSide = 64;
    private const int MaximumSide = 16384;
    private const float MinimumMatchSeconds = 1f;
    private const float MaximumMatchSeconds = 3600f;

    /// <summary>
    /// Several entries repeat their own name in the setter, where it goes into error messages;
    /// renaming an option means changing both. A value setter must cope with null, which is how a
    /// missing value arrives.
    /// </summary>
    public static IReadOnlyList<OptionSpec> All { get; } =
    [
        Flag("--help", "show this help and exit", o => o.ShowHelp = true),
        Flag("--headless", "run without a window, at a fixed step of 1/60 s, as fast as possible", o => o.Headless = true),
        Value("--frames", "N", "stop after N frames (window or headless)", (o, v) => o.Frames = WholeNumber("--frames", v, 1, "frames")),
        Flag("--debug-log", "turn on the components' debug logging (and print the seed and data folder)", o => o.DebugLog = true),
        Value("--seed", "N", "seed the random source, to replay a run", (o, v) => o.Seed = Seed(v)),
        Value("--data-dir", "DIR", "keep preferences in DIR instead of the user's data folder", (o, v) => o.DataDir = Folder("--data-dir", v)),
        Value("--size", "WxH", $"window size in pixels (default {ProgramOptions.DefaultWidth}x{ProgramOptions.DefaultHeight})", ApplySize),
        Flag("--fullscreen", "open the window full screen", o => o.Fullscreen = true),
        Flag("--mute", "play no sound: no sound device is opened", o => o.Mute = true),
        Value("--sound-log", "FILE", "write every sound played or dropped by the voice limit to FILE, one line each", (o, v) => o.SoundLog = string.IsNullOrWhiteSpace(v) ? throw Bad("--sound-log", "a file", v) : v),
        Value("--screenshot-dir", "DIR", "window mode: save the last frame drawn as DIR/final.png", (o, v) => o.ScreenshotDir = Folder("--screenshot-dir", v)),
        Value("--screenshot-every", "N", "with --screenshot-dir: also save every Nth frame as DIR/frame-NNNNN.png", (o, v) => o.ScreenshotEvery = WholeNumber("--screenshot-every", v, 1, "frames")),
        Flag("--frame-stats", "window mode: at exit print the mean, median and 95th percentile of the match frames' times and draw calls", o => o.FrameStats = true),
        Flag("--autoplay", "a bot steers your crowd (with --headless: play one match and print its result)", o => o.Autoplay = true),
        Value("--matches", "N", "play N matches in a row with the bot and print one result line each (implies --autoplay)", ApplyMatches),
        Flag("--no-ads", "no rewarded video is ever available", o => o.NoAds = true),
        Flag("--no-analytics", "write no analytics reports (by default they go to analytics.jsonl in the data folder)", o => o.NoAnalytics = true),
        Value("--levels-dir", "DIR", "read the level files (Level1.json, ...) from DIR", (o, v) => o.LevelsDir = Folder("--levels-dir", v)),
        Value("--match-seconds", "S", $"end a match after S seconds instead of the level's timer ({MinimumMatchSeconds} to {MaximumMatchSeconds})", (o, v) => o.MatchSeconds = Seconds("--match-seconds", v)),
        Value("--balance-report", "DIR", "play every level from many seeds on all cores and write DIR/report.md, curve.png and results.csv", (o, v) => o.BalanceReport = Folder("--balance-report", v)),
        Value("--seeds", "N", "with --balance-report: seeds per level (default 10)", (o, v) => o.Seeds = WholeNumber("--seeds", v, 1, "seeds")),
        Value("--levels", "A-B", "with --balance-report: only levels A to B", ApplyLevels),
        Value(Scripting.ScriptOption.Name, "FILE", Scripting.ScriptOption.Help, (o, v) => o.Script = Scripting.ScriptOption.Load(v)),
    ];

    /// <summary>The option of that exact name, or null.</summary>
    public static OptionSpec? Find(string name)
    {
        // The comparison is ordinal, so "--Help" does not match "--help".
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Name == name)
            {
                return All[i];
            }
        }

        return null;
    }

    private static OptionSpec Flag(string name, string help, Action<ProgramOptions> set) =>
        new(name, null, help, (o, _) => set(o));

    private static OptionSpec Value(string name, string valueName, string help, OptionSetter set) =>
        new(name, valueName, help, set);

    /// <summary>
    /// A null value fails TryParse like any other unreadable text, so a missing value needs no test
    /// of its own.
    /// </summary>
    private static int WholeNumber(string option, string? value, int minimum, string noun)
    {
        string wanted = $"a whole number of {noun}";
        // A leading sign is accepted only so that "-1" reaches the next test and is told the
        // minimum. "1.5", " 5" and "3000000000", which overflows an int, fail here.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            throw Bad(option, wanted, value);
        }

        if (n < minimum)
        {
            throw Bad(option, $"{wanted}, at least {minimum}", value);
        }

        return n;
    }

    private static void ApplyMatches(ProgramOptions o, string? value)
    {
        // Converted first, so a bad count throws before autoplay is switched on.
        o.Matches = WholeNumber("--matches", value, 1, "matches");
        o.Autoplay = true;
    }

    private static void ApplyLevels(ProgramOptions o, string? value)
    {
        const string wanted = "a range of levels like 2-15, from 1 up";
        // For "2-15" the dash is at 1, giving a = 2 and b = 15. A missing value and a missing dash
        // both become -1.
        int dash = value?.IndexOf('-', StringComparison.Ordinal) ?? -1;
        // The dash test must come before the slices, which would throw on a negative length. "-5"
        // has its dash at 0, "3-" has an empty end, "2-3-4" leaves "3-4", which is no number, and
        // "5-2" runs backwards: all are refused. "4-4" is a single level and passes.
        if (value is null || dash <= 0
            || !int.TryParse(value.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            || !int.TryParse(value.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            || a < 1 || b < a)
        {
            throw Bad("--levels", wanted, value);
        }

        o.BalanceLevels = (a, b);
    }

    private static float Seconds(string option, string? value)
    {
        string wanted = $"a number of seconds from {MinimumMatchSeconds} to {MaximumMatchSeconds}";
        // Only digits and a decimal point are allowed, so "90.5" passes while "1e3" and "1,000" do
        // not. The range is written as a negated "inside" test because NaN, which float parsing
        // accepts, makes both comparisons false and is thereby refused.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
            || !(s >= MinimumMatchSeconds && s <= MaximumMatchSeconds))
        {
            throw Bad(option, wanted, value);
        }

        return s;
    }

    private static ulong Seed(string? value)
    {
        // No sign is allowed, so "-1" is refused rather than wrapped; 0 is a valid seed.
        if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
        {
            throw Bad("--seed", $"a whole number from 0 to {ulong.MaxValue}", value);
        }

        return seed;
    }

    private static string Folder(string option, string? value)
    {
        // Only a missing or blank value is refused. The path is returned as typed, with no check
        // that the folder exists.
        if (string.IsNullOrWhiteSpace(value))
        {
            throw Bad(option, "a folder", value);
        }

        return value;
    }

    private static void ApplySize(ProgramOptions o, string? value)
    {
        string wanted = $"a size like 1280x720, each side {MinimumSide} to {MaximumSide} pixels";
        // Either case of the letter separates the sides: "1280x720" splits at 4 into w = 1280 and
        // h = 720.
        int x = value?.IndexOfAny(['x', 'X']) ?? -1;
        // As with the level range, the position is tested before slicing. The limits are
        // inclusive, so "64x64" passes and "63x720" does not.
        if (value is null || x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < MinimumSide || h < MinimumSide || w > MaximumSide || h > MaximumSide)
        {
            throw Bad("--size", wanted, value);
        }

        // Set only once both sides have passed, so a bad size changes nothing. The flag tells an
        // explicit 1280x720 from the same default.
        o.Width = w;
        o.Height = h;
        o.SizeGiven = true;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Bad(...)" and the
    /// compiler knows the path ends there. With no value it reads "--data-dir needs a folder"; a
    /// blank one adds what was got.
    /// </summary>
    private static OptionException Bad(string option, string wanted, string? value) =>
        new(value is null ? $"{option} needs {wanted}" : $"{option} needs {wanted}, got '{value}'");
}
