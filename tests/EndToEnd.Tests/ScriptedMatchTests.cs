using Korvel.Pelmora.UI.Layout;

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
/// match, paused and on the game-over window, read from its screenshots at 1280x720. The regions come
/// from the interface's layout table, as the scene's own places do.
/// </summary>
public sealed class ScriptedMatchTests(ScriptedMatch match) : IClassFixture<ScriptedMatch>
{
    private static readonly int RowTop = Region.Of(InterfaceLayout.RankBoardMask).Top;
    private const int RowPitch = (int)InterfaceLayout.RankRowPitch;
    private const int RowHeight = (int)InterfaceLayout.RankRowHeight;

    // The middle of a round button: the square inside its disc.
    private static Region Inside(LayoutEntry button) => Region.Of(button, inset: (int)(Math.Min(button.Size.X, button.Size.Y) * 0.18f));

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
        AssertShare(shot, Region.Of(InterfaceLayout.StartTitle, inset: 10), Pixels.White, 0.10f, 0.9f, "PELMORA title");
        AssertShare(shot, Region.Of(InterfaceLayout.StartLevel, inset: 4), Pixels.White, 0.05f, 0.9f, "'Level 1'");
        Region play = Inside(InterfaceLayout.StartPlay);
        AssertShare(shot, play, Pixels.ButtonGreen, 0.60f, 1f, "PLAY button");
        AssertShare(shot, new Region(play.Left + 105, play.Top, play.Right - 105, play.Bottom), Pixels.White, 0.05f, 0.9f, "PLAY caption");
        AssertShare(shot, play.Moved(-400, 0), Pixels.ButtonGreen, 0f, 0.02f, "left of PLAY");
        AssertShare(shot, play.Moved(400, 0) with { Right = 1000 }, Pixels.ButtonGreen, 0f, 0.02f, "right of PLAY");
    }

    [XvfbFact]
    public void Alt_enter_toggles_fullscreen_and_keeps_it_without_starting_the_match()
    {
        PngImage shot = match.First.Shot("after-alt-enter");

        AssertShare(shot, Inside(InterfaceLayout.StartPlay), Pixels.ButtonGreen, 0.60f, 1f, "PLAY button after Alt+Enter");
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(match.First.Folder, "data", Korvel.Pelmora.Settings.GameSettingsFile.FileName)));
        Assert.Equal(1, settings.RootElement.GetProperty("entries").GetProperty("fullscreen").GetProperty("value").GetInt32());
    }

    [XvfbFact]
    public void After_play_the_match_shows_the_rank_board_with_the_players_gold_row_the_timer_and_the_toss_button()
    {
        PngImage shot = match.First.Shot("hud");

        // The start window is gone: a click shorter than a frame pressed PLAY.
        AssertShare(shot, Inside(InterfaceLayout.StartPlay), Pixels.ButtonGreen, 0f, 0.02f, "PLAY button after play");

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

        AssertShare(shot, Region.Of(InterfaceLayout.Timer, inset: 8), Pixels.White, 0.03f, 0.6f, "timer digits");
        AssertShare(shot, Region.Of(InterfaceLayout.MatchLevel(), inset: 4), Pixels.White, 0.03f, 0.9f, "'Level 1' under the timer");
        AssertShare(shot, Inside(InterfaceLayout.Toss), Pixels.Orange, 0.5f, 1f, "TOSS button");
    }

    [XvfbFact]
    public void Escape_pauses_the_match_under_a_menu_and_the_paused_frames_stand_still()
    {
        PngImage paused = match.First.Shot("paused");
        PngImage later = match.First.Shot("paused-later");

        AssertShare(paused, Region.Of(InterfaceLayout.PauseResume, inset: 20), Pixels.ButtonGreen, 0.5f, 1f, "Resume button");
        AssertShare(paused, Region.Of(InterfaceLayout.PauseTitle, inset: 10), Pixels.White, 0.05f, 0.9f, "'Paused'");
        int differences = Pixels.Differences(paused, later);
        Assert.True(differences == 0, $"{differences} pixels changed in a second of pause");
    }

    [XvfbFact]
    public void After_resume_the_match_goes_on_with_the_interface_grown_by_the_new_ui_scale()
    {
        PngImage settings = match.First.Shot("settings");
        PngImage hud = match.First.Shot("hud");
        PngImage resumed = match.First.Shot("resumed");
        PngImage later = match.First.Shot("resumed-later");

        AssertShare(settings, Region.Of(InterfaceLayout.SettingsBack, inset: 14), Pixels.ButtonGreen, 0.5f, 1f, "the settings screen's Back");
        AssertShare(resumed, Region.Of(InterfaceLayout.PauseResume, inset: 20), Pixels.ButtonGreen, 0f, 0.02f, "Resume button after resume");

        // At 125% the TOSS disc reaches past its 100% place, up and to the left of it.
        Region toss = Region.Of(InterfaceLayout.Toss);
        var grown = new Region(toss.Left - 30, toss.Top + 60, toss.Left - 6, toss.Top + 110);
        AssertShare(hud, grown, Pixels.Orange, 0f, 0.1f, "left of TOSS at 100%");
        AssertShare(resumed, grown, Pixels.Orange, 0.4f, 1f, "left of TOSS at 125%");

        float changed = Pixels.ChangedShare(resumed, later, Region.Of(InterfaceLayout.Scaled(InterfaceLayout.Timer, 1.25f)), tolerance: 10);
        Assert.True(changed > 0.01f, $"the timer did not move on after resume ({changed:P1} changed)");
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

        // A timed-out match with the crowd still standing: a win ("Victory!", gold) or "Time's up" (orange), never "Defeated".
        Region title = Region.Of(InterfaceLayout.GameOverTitle, inset: 10);
        float warm = Pixels.Share(shot, title, Pixels.Yellow) + Pixels.Share(shot, title, c => c.R > 220 && c.G is > 120 and < 180 && c.B < 90);
        Assert.True(warm > 0.05f, $"verdict: {warm:P0} of {title} in its colour");
        AssertShare(shot, Region.Of(InterfaceLayout.GameOverPlace, inset: 10), Pixels.Yellow, 0.06f, 0.8f, "'#n'");
        AssertShare(shot, Region.Of(InterfaceLayout.GameOverFigures, inset: 10), Pixels.White, 0.02f, 0.6f, "the match's figures");
        bool won = Pixels.Share(shot, Region.Of(InterfaceLayout.GameOverRetry, inset: 20), Pixels.ButtonGreen) < 0.1f;
        Region next = Region.Of(won ? InterfaceLayout.GameOverContinueAlone : InterfaceLayout.GameOverContinue, inset: 20);
        AssertShare(shot, next, Pixels.ButtonBlue, 0.6f, 1f, "CONTINUE button");
        AssertShare(shot, next, Pixels.White, 0.03f, 0.5f, "CONTINUE caption");
        // The match's display is closed.
        AssertShare(shot, Inside(InterfaceLayout.Toss), Pixels.Orange, 0f, 0.02f, "TOSS button after the match");
    }

    [XvfbFact]
    public void A_second_run_of_the_same_script_and_seed_shows_the_same_frames()
    {
        foreach (string name in new[] { "start", "game-start", "hud", "paused", "resumed", "gameover" })
        {
            int differences = Pixels.Differences(match.First.Shot(name), match.Second.Shot(name));
            Assert.True(differences == 0, $"{name}.png: {differences} pixels differ between two runs");
        }
    }
}
