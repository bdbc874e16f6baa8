using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>One run of Data/feel.script on Data/Feel.json, a field thick with loners, started when a test of the class runs.</summary>
public sealed class FeelRun : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-e2e-feel-").FullName;
    private readonly Lazy<PelmoraRun> run;

    public FeelRun() => run = new Lazy<PelmoraRun>(() => PelmoraRun.Start(folder, display: 301, script: "feel.script", matchSeconds: 60f, level: "Feel.json", mute: false));

    public PelmoraRun Run => run.Value;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("PELMORA_E2E_KEEP") != "1")
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// What the player sees and hears while the crowd recruits: the outline on its persons, the bursts in
/// its colour, and the sounds the log records, with the voice limit holding.
/// </summary>
public sealed class FeelTests(FeelRun feel) : IClassFixture<FeelRun>
{
    // Round the player's crowd, which the camera keeps at the centre of the window.
    private static readonly Region Crowd = new(440, 200, 840, 520);

    // The player's crowd colour (0.13, 0.45, 1) unlit and unblended, as only a burst's sparkles are drawn:
    // lit persons shade it, the disc is see-through.
    private static bool BurstBlue(Rgb c) => Math.Abs(c.R - 33) <= 4 && Math.Abs(c.G - 115) <= 4 && c.B >= 250;

    [XvfbFact]
    public void The_players_persons_wear_a_white_outline_and_a_recruit_bursts_in_the_crowds_colour()
    {
        PelmoraRun run = feel.Run;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        PngImage recruiting = run.Shot("recruit");
        PngImage still = run.Shot("still");

        // Floor, loners and the other crowd hold no white; the outline is the white round the blue.
        foreach (PngImage shot in new[] { recruiting, still })
        {
            float white = Pixels.Share(shot, Crowd, Pixels.White);
            Assert.True(white > 0.004f, $"outline: {white:P2} white round the crowd");
        }

        // While it recruits the crowd's colour spreads beyond its persons: the bursts.
        float burst = Pixels.Share(recruiting, Crowd, BurstBlue);
        float calm = Pixels.Share(still, Crowd, BurstBlue);
        Assert.True(burst > 0.001f && calm < burst / 4f, $"sparkles while recruiting {burst:P3}, standing {calm:P3}");
    }

    [XvfbFact]
    public void With_sound_on_the_run_prints_nothing_on_stderr_and_without_a_sound_device_says_so_in_one_line()
    {
        PelmoraRun run = feel.Run;

        Assert.True(run.Stderr.Length == 0, "stderr:\n" + run.Stderr);
        if (!Directory.Exists("/dev/snd"))
        {
            Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("no sound device", StringComparison.Ordinal));
        }
    }

    [XvfbFact]
    public void The_sound_log_shows_the_click_the_music_and_a_run_of_recruits_rising_in_pitch_within_the_voice_limit()
    {
        string[] log = feel.Run.SoundLog;
        Assert.Contains(log, l => l.Contains(" play click ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" play music-menu ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" play music-match ", StringComparison.Ordinal));

        // The player's recruits (the bots' are quieter) climb in pitch while the run lasts.
        float[] pitches = log.Where(l => l.Contains(" play recruit volume 0.80 ", StringComparison.Ordinal))
            .Select(l => float.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).ToArray();
        Assert.True(pitches.Length >= 3, $"{pitches.Length} recruits of the player heard");
        Assert.True(pitches[^1] > pitches[0], $"pitch {pitches[0]} then {pitches[^1]}");

        // No frame starts more recruit pops than the sound has voices.
        int most = log.Where(l => l.Contains(" play recruit ", StringComparison.Ordinal)).GroupBy(l => l.Split(' ')[1]).Max(g => g.Count());
        Assert.InRange(most, 1, 5);
    }
}
