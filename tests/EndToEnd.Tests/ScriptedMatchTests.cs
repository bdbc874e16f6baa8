namespace EndToEnd.Tests;

/// <summary>
/// Two runs of Data/match.script with the same seed, started together and started only when a test
/// of the class runs (a skipped class starts nothing).
/// </summary>
public sealed class ScriptedMatch : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-e2e-").FullName;
    private readonly Lazy<(PelmoraRun First, PelmoraRun Second)> runs;

    public ScriptedMatch()
    {
        runs = new Lazy<(PelmoraRun, PelmoraRun)>(() =>
        {
            string a = Directory.CreateDirectory(Path.Combine(folder, "a")).FullName;
            string b = Directory.CreateDirectory(Path.Combine(folder, "b")).FullName;
            using var second = Task.Factory.StartNew(() => PelmoraRun.Start(b, display: 201), TaskCreationOptions.LongRunning);
            PelmoraRun first = PelmoraRun.Start(a, display: 101);
            return (first, second.GetAwaiter().GetResult());
        });
    }

    public PelmoraRun First => runs.Value.First;

    public PelmoraRun Second => runs.Value.Second;

    public void Dispose()
    {
        // PELMORA_E2E_KEEP=1 keeps the screenshots to look at.
        if (Environment.GetEnvironmentVariable("PELMORA_E2E_KEEP") != "1")
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The real program under Xvfb, played by a script: what a player sees on the start window, in the
/// match and on the game-over window, read from its screenshots at 1280x720 (one canvas unit a pixel,
/// so the scene's anchors give the regions below).
/// </summary>
public sealed class ScriptedMatchTests(ScriptedMatch match) : IClassFixture<ScriptedMatch>
{
    // Rank board rows: 46 px tall every 52 px from (20, 20), 380 px wide.
    private const int RowTop = 20;
    private const int RowPitch = 52;
    private const int RowHeight = 46;

    private static void AssertShare(PngImage shot, Region r, Func<Rgb, bool> test, float atLeast, float atMost, string what) =>
        Pixels.AssertShare(shot, r, test, atLeast, atMost, what);

    [XvfbFact]
    public void The_program_runs_the_script_to_its_quit_line_without_a_fault()
    {
        PelmoraRun run = match.First;

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Stderr}");
        Assert.DoesNotContain("pelmora:", run.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr, StringComparison.Ordinal);
        // The loop's own picture of the frame it stopped on.
        Assert.True(File.Exists(Path.Combine(run.ShotsFolder, "final.png")));
    }

    [XvfbFact]
    public void The_start_window_shows_the_title_and_a_green_play_button_at_the_bottom_centre()
    {
        PngImage shot = match.First.Shot("start");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertShare(shot, new Region(420, 90, 860, 170), Pixels.White, 0.10f, 0.9f, "PELMORA title");
        // PLAY: 320x110 centred at (640, 605); the caption takes the middle.
        AssertShare(shot, new Region(495, 565, 785, 650), Pixels.ButtonGreen, 0.60f, 1f, "PLAY button");
        AssertShare(shot, new Region(600, 565, 680, 650), Pixels.White, 0.05f, 0.9f, "PLAY caption");
        AssertShare(shot, new Region(100, 565, 390, 650), Pixels.ButtonGreen, 0f, 0.02f, "left of PLAY");
        AssertShare(shot, new Region(890, 565, 1180, 650), Pixels.ButtonGreen, 0f, 0.02f, "right of PLAY");
    }

    [XvfbFact]
    public void After_play_the_match_shows_the_rank_board_with_the_players_gold_row_the_timer_and_the_toss_button()
    {
        PngImage shot = match.First.Shot("hud");

        // The start window is gone.
        AssertShare(shot, new Region(495, 565, 785, 650), Pixels.ButtonGreen, 0f, 0.02f, "PLAY button after play");

        var board = new Region(20, 0, 400, 0);
        var shown = new List<int>();
        var gold = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            int top = RowTop + k * RowPitch;
            if (Pixels.Share(shot, new Region(24, top + 8, 330, top + 40), Pixels.White) > 0.02f)
            {
                shown.Add(k);
            }

            // Text and a crowd's marker can lie over part of a row.
            if (Pixels.Share(shot, board.Row(top, RowHeight), Pixels.Gold) > 0.4f)
            {
                gold.Add(k);
            }
        }

        // The player and the one bot crowd of the level, each a row with its text, from the top.
        Assert.Equal([0, 1], shown);
        int player = Assert.Single(gold);
        Assert.Contains(player, shown);
        int other = 1 - player;
        AssertShare(shot, board.Row(RowTop + other * RowPitch, RowHeight), Pixels.Gold, 0f, 0.02f, "the bot's row");

        AssertShare(shot, new Region(1080, 28, 1240, 82), Pixels.White, 0.03f, 0.6f, "timer digits");
        // TOSS: a 200 px disc centred at (1126, 605).
        AssertShare(shot, new Region(1062, 541, 1190, 669), Pixels.Orange, 0.5f, 1f, "TOSS button");
    }

    [XvfbFact]
    public void Holding_the_keys_moves_the_crowd_and_the_view_follows_it_over_the_arena()
    {
        PngImage before = match.First.Shot("game-start");
        PngImage after = match.First.Shot("hud");

        // The arena between the board and the toss button: the checkered ground slides under a moving
        // view, while a still one only shows the persons walking (about 1% of it changes).
        float changed = Pixels.ChangedShare(before, after, new Region(0, 140, 1000, 500), tolerance: 10);
        Assert.True(changed > 0.2f, $"only {changed:P0} of the arena changed while the keys were held");
    }

    [XvfbFact]
    public void When_the_short_match_ends_the_game_over_window_darkens_the_arena_and_shows_the_place_and_continue()
    {
        PngImage shot = match.First.Shot("gameover");

        Region[] corners = [new(0, 0, 200, 120), new(1080, 0, 1280, 120), new(0, 640, 200, 720), new(1080, 640, 1280, 720)];
        foreach (Region r in corners)
        {
            float luma = Pixels.MeanLuma(shot, r);
            Assert.True(luma < 90f, $"overlay: brightness {luma:F0} in {r}");
        }

        AssertShare(shot, new Region(440, 180, 840, 250), Pixels.White, 0.05f, 0.8f, "'Your place'");
        AssertShare(shot, new Region(440, 270, 840, 420), Pixels.Yellow, 0.06f, 0.8f, "'#n'");
        AssertShare(shot, new Region(465, 535, 815, 620), Pixels.ButtonBlue, 0.6f, 1f, "CONTINUE button");
        AssertShare(shot, new Region(465, 535, 815, 620), Pixels.White, 0.03f, 0.5f, "CONTINUE caption");
        // The match's display is closed.
        AssertShare(shot, new Region(1062, 541, 1190, 669), Pixels.Orange, 0f, 0.02f, "TOSS button after the match");
    }

    [XvfbFact]
    public void A_second_run_of_the_same_script_and_seed_shows_the_same_frames()
    {
        foreach (string name in new[] { "start", "game-start", "hud", "gameover" })
        {
            int differences = Pixels.Differences(match.First.Shot(name), match.Second.Shot(name));
            Assert.True(differences == 0, $"{name}.png: {differences} pixels differ between two runs");
        }
    }
}
