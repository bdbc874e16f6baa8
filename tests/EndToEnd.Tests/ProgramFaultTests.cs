/*
 * Runs the built program as a child process and checks how it copes with a level file it cannot
 * read and with being killed. LevelTwoBroken lays out the levels and saved progress that lead
 * straight to the broken file. Run waits for the program's end and collects its output, while the
 * kill test uses Start directly because it must act while the program is still running.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The real program against damage it must survive: a broken level file, a kill.</summary>
public sealed class ProgramFaultTests : IDisposable
{
    private const string BrokenLevel = "{ \"loners\": [[0, 0]], \"scatter\": { \"count\": \"many\" } }";
    /// <summary>
    /// Must match the program's wording exactly, and follows from BrokenLevel, whose count is the
    /// text "many".
    /// </summary>
    private const string Message = "Level2.json: field 'scatter.count': expected a whole number, got the text \"many\"";

    // Far more than a run needs; only a hung program meets it.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(100);

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and Dispose removes it
    /// afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-faults-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_a_broken_level_file_ends_the_run_with_its_message_and_a_failure_code()
    {
        (string levels, string data) = LevelTwoBroken();

        (int code, string stdout, string stderr) = Run(null, "--headless", "--frames", "600", "--levels-dir", levels, "--data-dir", data);

        Assert.Equal(3, code);
        Assert.Contains("pelmora: cannot play level 2: " + Message, stderr, StringComparison.Ordinal);
        // Stack trace lines begin with "   at ", so this shows that the user gets the message
        // alone.
        Assert.DoesNotContain("   at ", stderr + stdout, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void In_the_window_a_broken_level_file_is_named_on_a_panel_that_offers_the_level_before()
    {
        (string levels, string data) = LevelTwoBroken();
        string shots = Path.Combine(folder, "shots");

        (int code, _, string stderr) = Run(
            ["xvfb-run", "-a", "-n", "301", "-s", "-screen 0 1280x720x24"],
            "--frames", "20", "--mute", "--levels-dir", levels, "--data-dir", data, "--screenshot-dir", shots);

        Assert.True(code == 0, stderr);
        PngImage shot = PngImage.Load(Path.Combine(shots, "final.png"));
        // In a 1280x720 shot this is the box from (340, 320) to (940, 380); over 60% of it must be
        // dark, which leaves room for the text.
        var card = new Region(shot.Width / 2 - 300, shot.Height / 2 - 40, shot.Width / 2 + 300, shot.Height / 2 + 20);
        Assert.True(Pixels.Share(shot, card, c => c.R < 70 && c.G < 75 && c.B < 85) > 0.6f, "the panel's dark card is not in the middle");
        // Counts the button's blue over the whole window, so the test does not depend on where the
        // button sits.
        Assert.True(Pixels.Share(shot, new Region(0, 0, shot.Width, shot.Height), c => c.B > 180 && c.B - c.R > 100 && c.G is > 100 and < 140) > 0.005f, "no 'Play level 1' button");
    }

    [Fact]
    public void A_killed_program_leaves_no_diagnostic_files_in_the_temp_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        using Process process = Start(null, "--headless", "--debug-log", "--data-dir", data);
        string? line;
        // Reads until the program reports its start state, so the kill hits a running program; a
        // null line means the output ended first, which the next assertion fails on.
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.Contains("state = Start", StringComparison.Ordinal))
        {
        }

        Assert.NotNull(line);
        process.Kill();
        Assert.True(process.WaitForExit(ExitTimeout));

        // Started without a wrapper, the process is the dotnet host itself, so its id is the one
        // the runtime would put in these file names.
        string pid = process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "dotnet-diagnostic-" + pid + "-*"));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "clr-debug-pipe-" + pid + "-*"));
    }

    // Level 1 sound, level 2 broken, and progress at level 2.
    private (string Levels, string Data) LevelTwoBroken()
    {
        string levels = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Level1.json"), Path.Combine(levels, "Level1.json"));
        File.WriteAllText(Path.Combine(levels, "Level2.json"), BrokenLevel);
        // A last passed level of 1 makes level 2 the next to play, so the broken file is met
        // without playing a match.
        File.WriteAllText(
            Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"entries\":{\"Pelmora_LevelsController_lastPassedLevel\":{\"type\":\"int\",\"value\":1}}}");
        return (levels, data);
    }

    private static Process Start(string[]? wrapper, params string[] args)
    {
        // With a wrapper, its first item is the program to launch and the rest are its arguments,
        // followed by the dotnet host; without one the host is launched directly. Either way
        // pelmora.dll and its own arguments come last.
        var info = new ProcessStartInfo(wrapper?[0] ?? PelmoraRun.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            for (int i = 1; i < wrapper.Length; i++)
            {
                info.ArgumentList.Add(wrapper[i]);
            }

            info.ArgumentList.Add(PelmoraRun.DotnetHost());
        }

        info.ArgumentList.Add(PelmoraRun.PelmoraDll());
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        Process process = Process.Start(info)!;
        // The program sees the end of its input at once instead of the test's own.
        process.StandardInput.Close();
        return process;
    }

    private static (int Code, string Stdout, string Stderr) Run(string[]? wrapper, params string[] args)
    {
        using Process process = Start(wrapper, args);
        // Both streams are read while the program runs; if one were left until after the wait, a
        // full pipe could block the program and the wait would time out.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ExitTimeout))
        {
            // Under xvfb-run the program is a descendant, and if it lived on it would hold stderr
            // open and keep the next line waiting for its text.
            process.Kill(entireProcessTree: true);
            Assert.Fail("pelmora did not exit; stderr:\n" + stderr.Result);
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
