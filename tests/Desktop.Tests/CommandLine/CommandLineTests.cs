/*
 * Tests the command line on two levels. The theories on good and bad lines call the parser alone
 * and compare its options, exit code and message. The other tests run the whole program in this
 * process, with string writers for its output, and look at the exit code, the printed text or the
 * files it leaves. Exit code 0 stands for a run or help that worked, 2 for a command line or
 * folder that was refused.
 */
using System.Globalization;
using Korvel.Desktop;
using Korvel.Desktop.CommandLine;

namespace Desktop.Tests.CommandLine;

// A run of the program loads the settings file into the shared settings.
[Collection(Desktop.Tests.Platform.SettingsCollection.Name)]
public class CommandLineTests
{
    /// <summary>
    /// An empty line must mean no arguments at all: "".Split(' ') would give one empty string,
    /// which the parser would receive as an argument.
    /// </summary>
    private static string[] Split(string line) => line.Length == 0 ? [] : line.Split(' ');

    /// <summary>
    /// Flattens the options to one line, so a row also checks that the options it does not set keep
    /// their defaults, such as size=1280x720. An absent value prints as "-", which keeps "--seed 0"
    /// apart from no seed. The invariant culture keeps 12.5 from becoming 12,5 on some machines.
    /// NoAnalytics is printed inverted: "--no-analytics" gives analytics=False.
    /// </summary>
    private static string Describe(ProgramOptions o) => string.Join(
        ' ',
        $"headless={o.Headless}",
        $"frames={o.Frames?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
        $"debug={o.DebugLog}",
        $"seed={o.Seed?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
        $"data={o.DataDir ?? "-"}",
        $"size={o.Width}x{o.Height}",
        $"full={o.Fullscreen}",
        $"mute={o.Mute}",
        $"shots={o.ScreenshotDir ?? "-"}",
        $"every={o.ScreenshotEvery?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
        $"auto={o.Autoplay}",
        $"matches={o.Matches?.ToString(CultureInfo.InvariantCulture) ?? "-"}",
        $"analytics={!o.NoAnalytics}",
        $"levels={o.LevelsDir ?? "-"}",
        $"seconds={o.MatchSeconds?.ToString(CultureInfo.InvariantCulture) ?? "-"}");

    /// <summary>
    /// The rows also fix some rules: a value may follow a space or "=", the last of a repeated
    /// option wins ("--frames=5 --frames 7" gives 7), the size accepts a capital X, and "--matches
    /// 5" turns autoplay on by itself. The seed 18446744073709551615 is the largest unsigned 64-bit
    /// number, so a signed or narrower type would fail here.
    /// </summary>
    [Theory]
    [InlineData("", "headless=False frames=- debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--headless --frames 60 --debug-log", "headless=True frames=60 debug=True seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--frames=5 --frames 7", "headless=False frames=7 debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--seed 0", "headless=False frames=- debug=False seed=0 data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--seed=18446744073709551615", "headless=False frames=- debug=False seed=18446744073709551615 data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--size 800x600 --fullscreen --mute", "headless=False frames=- debug=False seed=- data=- size=800x600 full=True mute=True shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--size=1920X1080", "headless=False frames=- debug=False seed=- data=- size=1920x1080 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--data-dir /tmp/p --screenshot-dir shots --screenshot-every 60", "headless=False frames=- debug=False seed=- data=/tmp/p size=1280x720 full=False mute=False shots=shots every=60 auto=False matches=- analytics=True levels=- seconds=-")]
    [InlineData("--autoplay --no-analytics", "headless=False frames=- debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=True matches=- analytics=False levels=- seconds=-")]
    [InlineData("--matches 5 --headless", "headless=True frames=- debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=True matches=5 analytics=True levels=- seconds=-")]
    [InlineData("--levels-dir game/Levels/Stress --match-seconds 12.5", "headless=False frames=- debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=game/Levels/Stress seconds=12.5")]
    [InlineData("--match-seconds=1", "headless=False frames=- debug=False seed=- data=- size=1280x720 full=False mute=False shots=- every=- auto=False matches=- analytics=True levels=- seconds=1")]
    public void Good_command_lines_set_the_options(string line, string expected)
    {
        ParseOutcome outcome = CommandLineParser.Parse(Split(line));

        Assert.NotNull(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal(expected, Describe(outcome.Options));
    }

    /// <summary>
    /// A value counts as missing when the line ends or another option follows: "--frames
    /// --headless" gets the message without "got". A single dash does not count, so "-1" is taken
    /// as the value and refused by range. "--data-dir=" does have a value, the empty one, hence
    /// "got ''". 99999999999 does not fit in 32 bits and is reported like text, not as out of
    /// range. For "--bogus=1" the message names the option without its value.
    /// </summary>
    [Theory]
    [InlineData("--frames x", "pelmora: --frames needs a whole number of frames, got 'x'")]
    [InlineData("--frames", "pelmora: --frames needs a whole number of frames")]
    [InlineData("--frames --headless", "pelmora: --frames needs a whole number of frames")]
    [InlineData("--frames -1", "pelmora: --frames needs a whole number of frames, at least 1, got '-1'")]
    [InlineData("--frames 0", "pelmora: --frames needs a whole number of frames, at least 1, got '0'")]
    [InlineData("--frames 1.5", "pelmora: --frames needs a whole number of frames, got '1.5'")]
    [InlineData("--frames 99999999999", "pelmora: --frames needs a whole number of frames, got '99999999999'")]
    [InlineData("--screenshot-every 60", "pelmora: --screenshot-every needs --screenshot-dir too")]
    [InlineData("--size 12", "pelmora: --size needs a size like 1280x720, each side 64 to 16384 pixels, got '12'")]
    [InlineData("--size 1280x", "pelmora: --size needs a size like 1280x720, each side 64 to 16384 pixels, got '1280x'")]
    [InlineData("--size x720", "pelmora: --size needs a size like 1280x720, each side 64 to 16384 pixels, got 'x720'")]
    [InlineData("--size 32x720", "pelmora: --size needs a size like 1280x720, each side 64 to 16384 pixels, got '32x720'")]
    [InlineData("--size", "pelmora: --size needs a size like 1280x720, each side 64 to 16384 pixels")]
    [InlineData("--seed -3", "pelmora: --seed needs a whole number from 0 to 18446744073709551615, got '-3'")]
    [InlineData("--seed abc", "pelmora: --seed needs a whole number from 0 to 18446744073709551615, got 'abc'")]
    [InlineData("--data-dir", "pelmora: --data-dir needs a folder")]
    [InlineData("--data-dir=", "pelmora: --data-dir needs a folder, got ''")]
    [InlineData("--screenshot-dir --headless", "pelmora: --screenshot-dir needs a folder")]
    [InlineData("--headless=yes", "pelmora: --headless takes no value")]
    [InlineData("--matches 0", "pelmora: --matches needs a whole number of matches, at least 1, got '0'")]
    [InlineData("--matches", "pelmora: --matches needs a whole number of matches")]
    [InlineData("--match-seconds 0.5", "pelmora: --match-seconds needs a number of seconds from 1 to 3600, got '0.5'")]
    [InlineData("--match-seconds 5000", "pelmora: --match-seconds needs a number of seconds from 1 to 3600, got '5000'")]
    [InlineData("--match-seconds -5", "pelmora: --match-seconds needs a number of seconds from 1 to 3600, got '-5'")]
    [InlineData("--match-seconds ten", "pelmora: --match-seconds needs a number of seconds from 1 to 3600, got 'ten'")]
    [InlineData("--levels-dir", "pelmora: --levels-dir needs a folder")]
    [InlineData("--autoplay=1", "pelmora: --autoplay takes no value")]
    [InlineData("--bogus", "pelmora: unknown option '--bogus' (try --help)")]
    [InlineData("--frames 3 --bogus=1", "pelmora: unknown option '--bogus' (try --help)")]
    [InlineData("level1", "pelmora: unexpected argument 'level1' (try --help)")]
    [InlineData("-h", "pelmora: unexpected argument '-h' (try --help)")]
    [InlineData("--", "pelmora: unexpected argument '--' (try --help)")]
    public void Bad_command_lines_exit_2_with_one_line_naming_the_option(string line, string message)
    {
        ParseOutcome outcome = CommandLineParser.Parse(Split(line));

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal(message, outcome.Message);
    }

    [Fact]
    public void Help_lists_every_option_with_its_description_and_exits_0()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = PelmoraProgram.Run(["--help"], stdout, stderr);

        Assert.Equal(0, code);
        Assert.Empty(stderr.ToString());
        // Where lines end with \r\n each piece keeps its \r; the checks below look only at the
        // start or inside of a line, so it does not disturb them.
        string[] lines = stdout.ToString().Split('\n');
        Assert.StartsWith("Usage: pelmora", lines[0]);
        foreach (OptionSpec option in OptionTable.All)
        {
            // Exactly one line must carry both the name and the description of an option. The
            // space after the name keeps a short name from matching a longer one, as "--levels"
            // would match "--levels-dir".
            Assert.Single(lines, l => l.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal) && l.Contains(option.Help, StringComparison.Ordinal));
        }
    }

    // "@" is a plain file made by the test.
    [Theory]
    [InlineData("--levels-dir", "/nonexistent/pelmora-levels", "pelmora: --levels-dir: no folder '/nonexistent/pelmora-levels'")]
    [InlineData("--levels-dir", "@", "pelmora: --levels-dir: no folder '@'")]
    [InlineData("--data-dir", "@/data", "pelmora: --data-dir: cannot use '@/data': ")]
    public void An_unusable_folder_option_stops_the_program_with_exit_code_2(string option, string value, string message)
    {
        // GetTempFileName creates the file, so "@" becomes a path that exists but is no folder,
        // and "@/data" lies below a file, where no folder can be created.
        string file = Path.GetTempFileName();
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            int code = PelmoraProgram.Run(["--headless", "--frames", "1", option, value.Replace("@", file, StringComparison.Ordinal)], stdout, stderr);

            Assert.Equal(2, code);
            // Only the beginning is compared, because the "cannot use" row stops after its colon
            // and leaves the reason that follows open.
            Assert.StartsWith(message.Replace("@", file, StringComparison.Ordinal), stderr.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_plays_without_saving_and_says_so_in_the_log()
    {
        string data = Directory.CreateTempSubdirectory("pelmora-cli-").FullName;
        try
        {
            // Holds the folder's lock for the whole run, so the test acts as the first copy and
            // the program as the second. It is released before the files are read and the folder
            // is deleted.
            using (Korvel.Engine.Prefs.DataFolderLock.TryTake(data))
            {
                int code = PelmoraProgram.Run(["--headless", "--frames", "5", "--no-analytics", "--data-dir", data], new StringWriter(), new StringWriter());

                Assert.Equal(0, code);
            }

            // The temporary folder was new and empty, so a missing preference file shows that the
            // run saved none.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
            string log = File.ReadAllText(Path.Combine(data, Korvel.Engine.Diagnostics.FileLogSink.DefaultFileName));
            // Without the multiline option ^ matches only the start of the text, so the warning
            // must be the first entry in the log. The folder is matched by .*, which avoids
            // escaping a path that may hold backslashes.
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z warning: The data folder '.*' is in use by another copy of the game", log);
        }
        finally
        {
            // Recursive, because the run leaves its log in the folder and a plain delete refuses a
            // folder that is not empty.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_preference_file_found_before_the_engine_starts_is_in_the_log_file()
    {
        string data = Directory.CreateTempSubdirectory("pelmora-cli-").FullName;
        try
        {
            // The text breaks off after an opening brace and is not valid JSON. The run must still
            // end with 0 and report the damage in its log.
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{ torn");

            int code = PelmoraProgram.Run(["--headless", "--frames", "1", "--no-analytics", "--data-dir", data], new StringWriter(), new StringWriter());

            Assert.Equal(0, code);
            string log = File.ReadAllText(Path.Combine(data, Korvel.Engine.Diagnostics.FileLogSink.DefaultFileName));
            Assert.Contains("warning: Preferences file '" + Path.Combine(data, "prefs.json") + "' is damaged", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_folder_with_headless_is_said_to_be_ignored()
    {
        string data = Directory.CreateTempSubdirectory("pelmora-cli-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            // One folder serves for both data and screenshots, so a single delete clears up after
            // the run.
            int code = PelmoraProgram.Run(["--headless", "--frames", "1", "--no-analytics", "--data-dir", data, "--screenshot-dir", data], stdout, stderr);

            Assert.Equal(0, code);
            // This combination only earns a notice and the run goes on to exit code 0, whereas
            // --screenshot-every without --screenshot-dir is refused with 2.
            Assert.Contains("pelmora: --screenshot-dir is ignored with --headless", stderr.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_program_reports_a_bad_option_on_standard_error_before_starting_anything()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = PelmoraProgram.Run(["--headless", "--frames", "x"], stdout, stderr);

        Assert.Equal(2, code);
        Assert.Empty(stdout.ToString());
        // Comparing the whole text shows that this one line is all the program wrote to standard
        // error.
        Assert.Equal("pelmora: --frames needs a whole number of frames, got 'x'" + Environment.NewLine, stderr.ToString());
    }
}
