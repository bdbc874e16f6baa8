/*
 * Checks how --script behaves on the command line, from reading the file to the message and exit
 * code of a refusal. Most tests write a script into a temporary folder with Write and give its
 * path to CommandLineParser.Parse, which reads the script while parsing and returns either options
 * or an exit code with a message. One test goes through PelmoraProgram.Run instead, to see what
 * reaches standard output and standard error.
 */
using Korvel.Desktop;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Scripting;

namespace Desktop.Tests.Scripting;

/// <summary>--script on the command line, with script files written by the test.</summary>
// A run of the program loads the settings file into the shared settings.
[Collection(Desktop.Tests.Platform.SettingsCollection.Name)]
public sealed class ScriptOptionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-script-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_good_script_is_read_with_the_command_line()
    {
        string path = Write("ok.txt", "1 click play\n2 screenshot hud\n3 quit\n");

        // The script takes a screenshot, so --screenshot-dir has to be there too; without it the
        // parse would be refused.
        ParseOutcome outcome = CommandLineParser.Parse(["--script", path, "--screenshot-dir", folder]);

        Assert.NotNull(outcome.Options?.Script);
        Assert.Equal(path, outcome.Options.Script.File);
        Assert.Equal(3, outcome.Options.Script.Events.Count);
    }

    /// <summary>
    /// In each message {0} is replaced by the path of the written file. The last script holds an
    /// escape and a bell character, which must come back as the visible text \x1B and \x07 instead
    /// of reaching the terminal raw.
    /// </summary>
    [Theory]
    [InlineData("bad.txt", "1 click play\n2 jump\n", "", "pelmora: script {0}, line 2: unknown action 'jump' (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    [InlineData("shots.txt", "1 screenshot start\n", "", "pelmora: script {0} takes screenshots: it needs --screenshot-dir too")]
    [InlineData("ok.txt", "1 quit\n", "--headless", "pelmora: --script plays into the window's input; it does not run with --headless")]
    [InlineData("binary.txt", "1 \u001b[2Jboom\u0007\n", "", "pelmora: script {0}, line 1: unknown action '\\x1B[2Jboom\\x07' (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    public void A_bad_script_or_one_that_does_not_fit_the_other_options_stops_the_program_with_exit_code_2(string name, string text, string more, string message)
    {
        string path = Write(name, text);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // An empty extra option is left out, since passing it would add an empty argument to the
        // command line.
        string[] args = more.Length == 0 ? ["--script", path] : ["--script", path, more];

        int code = PelmoraProgram.Run(args, stdout, stderr);

        Assert.Equal(2, code);
        Assert.Empty(stdout.ToString());
        // The whole error output is compared, so the message must be one line with nothing before
        // or after it.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path) + Environment.NewLine, stderr.ToString());
    }

    [Theory]
    [InlineData("--script", "pelmora: --script needs a file")]
    [InlineData("--script=", "pelmora: --script needs a file, got ''")]
    public void A_missing_file_name_is_a_usage_error(string arg, string message)
    {
        ParseOutcome outcome = CommandLineParser.Parse([arg]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Equal(message, outcome.Message);
    }

    /// <summary>
    /// Each row goes over one limit by one. The first uses lines of 10 characters, so the size of
    /// the file is what stops it; the second is a single line of MaxLineLength + 1, far below the
    /// size limit.
    /// </summary>
    [Theory]
    [InlineData(InputScript.MaxBytes + 1, 10, "larger than 1024 KB; not a script")]
    [InlineData(InputScript.MaxLineLength + 1, InputScript.MaxLineLength + 1, "line 1: longer than 1000 characters")]
    public void An_oversized_script_or_line_is_refused_without_reading_it_all(int bytes, int lineLength, string expected)
    {
        var text = new System.Text.StringBuilder(bytes);
        while (text.Length < bytes)
        {
            // The text is made of # lines, which are comments, so its length is the one thing to
            // refuse. Math.Min cuts the last line short; the line end is added on top, so the text
            // can pass the requested size by one.
            text.Append('#', Math.Min(lineLength, bytes - text.Length)).Append('\n');
        }

        string path = Write("big.txt", text.ToString());

        ParseOutcome outcome = CommandLineParser.Parse(["--script", path]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.EndsWith(expected, outcome.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_without_end_is_refused()
    {
        // Systems without this device, such as Windows, leave the test here and it passes.
        if (!File.Exists("/dev/zero"))
        {
            return;
        }

        // Reading /dev/zero never reaches an end, so the limit must be applied while reading or
        // this call would not return.
        ParseOutcome outcome = CommandLineParser.Parse(["--script", "/dev/zero"]);

        Assert.Equal("pelmora: script /dev/zero: larger than 1024 KB; not a script", outcome.Message);
    }

    [Fact]
    public void A_script_file_that_is_not_there_is_named_in_the_error()
    {
        string path = Path.Combine(folder, "absent.txt");

        ParseOutcome outcome = CommandLineParser.Parse(["--script", path]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith($"pelmora: script {path}: cannot read it: ", outcome.Message, StringComparison.Ordinal);
    }
}
