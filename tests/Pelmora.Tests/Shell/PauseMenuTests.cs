/*
 * Drives the pause menu, the game-over window, the tutorial text and the key rows of the settings
 * window, mostly through the Match helper, which plays frames or seconds of game time between the
 * steps. State is read straight from the controllers and windows after each step. Time.timeScale
 * and GameSettings.Current are reached statically, so the tests check that the scale is back at 1
 * and restore the key bindings they change.
 */
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Settings;

namespace Pelmora.Tests.Shell;

// Some of these change the shared settings (a key binding), which other scenes read.
[Collection(Pelmora.Tests.Feel.SharedSettings.Name)]
public sealed class PauseMenuTests
{
    private static readonly string Level = Match.LonersInARow(6);

    [Fact]
    public void Only_a_running_match_pauses_and_its_clock_stands_still_until_resumed()
    {
        using var match = new Match(Level, matchSeconds: 30f);
        PL_Pause pause = match.Mc.pause;
        // Before Play the match is not running, so Back must do nothing here; later the same call
        // pauses, closes the settings or resumes, depending on what is open.
        pause.Back();
        Assert.False(pause.isPaused);

        match.Play();
        match.Seconds(1f);
        pause.Back();
        Assert.True(pause.isPaused);
        Assert.True(pause.window.isOpened);
        float left = match.Mc.levelsController.endGameTimer.currentTime;
        match.Seconds(5f);
        Assert.Equal(left, match.Mc.levelsController.endGameTimer.currentTime);

        pause.OpenSettings();
        pause.Back();
        Assert.False(pause.settingsWindow.isOpened);
        Assert.True(pause.isPaused);

        pause.Back();
        Assert.False(pause.isPaused);
        Assert.False(pause.window.isOpened);
        Assert.Equal(1f, Time.timeScale);
        match.Seconds(1f);
        Assert.NotEqual(left, match.Mc.levelsController.endGameTimer.currentTime);
    }

    [Fact]
    public void Losing_focus_pauses_and_only_the_player_resumes()
    {
        using var match = new Match(Level);
        match.Play();
        match.Frames();

        match.Mc.pause.FocusLost();
        // The second call must leave the menu open: if losing focus toggled the pause, two calls
        // would resume the match.
        match.Mc.pause.FocusLost();
        match.Seconds(1f);

        Assert.True(match.Mc.pause.isPaused);
        match.Mc.pause.window.resumeButton.Click();
        Assert.False(match.Mc.pause.isPaused);
    }

    [Theory]
    [InlineData(true, GameStateEnum.Game)]
    [InlineData(false, GameStateEnum.Start)]
    public void Restart_goes_straight_into_the_match_and_quit_to_start_stops_at_the_start_screen(bool restart, GameStateEnum after)
    {
        using var match = new Match(Level);
        match.Play();
        match.Frames();
        match.Mc.pause.Pause();

        if (restart)
        {
            match.Mc.pause.RestartLevel();
        }
        else
        {
            match.Mc.pause.QuitToStart();
        }

        match.Seconds(1f);
        PL_MainController fresh = match.Game.Main;
        Assert.NotSame(match.Mc, fresh);
        Assert.Equal(after, fresh.gameState.state);
        Assert.Equal(1f, Time.timeScale);
        // A request to start the match on load must not outlast that load, or the next level would
        // skip its start screen; so false is expected after a restart too.
        Assert.False(PL_Pause.TakeStartMatchOnLoad());
    }

    [Theory]
    [InlineData(GameOverType.Win, true, PL_UIWindow_GameOver.VictoryText, false)]
    [InlineData(GameOverType.Lose, true, PL_UIWindow_GameOver.TimeUpText, true)]
    [InlineData(GameOverType.Lose, false, PL_UIWindow_GameOver.DefeatedText, true)]
    public void The_game_over_window_tells_the_verdict_the_figures_and_offers_retry_after_a_loss(GameOverType type, bool playerStands, string title, bool retry)
    {
        using var match = new Match(Level);
        match.Play();
        match.Seconds(0.5f);
        if (!playerStands)
        {
            // Loops over a copy, as a kill can take the person out of the list, and a List changed
            // under foreach throws.
            foreach (PL_Person person in match.Player.persons.ToArray())
            {
                Match.Kill(person);
            }
        }

        // Time up and defeat are both passed as Lose; what tells them apart is whether the player
        // has any persons left, so the kills come first.
        match.Mc.gameOver.GameOver(type, 0.5f);
        match.Seconds(2.5f);

        PL_UIWindow_GameOver window = match.GameOverWindow;
        Assert.True(window.isOpened);
        Assert.Equal(title, window.titleLabel.text);
        Assert.Equal(retry, window.retryButton.gameObject.activeSelf);
        PL_MatchStats stats = match.Mc.matchStats;
        // The first person of the crowd is not recruited: a largest crowd of 1 goes with 0
        // recruited, one of 4 with 3.
        Assert.True(stats.largestCrowd >= 1 && stats.recruited == stats.largestCrowd - 1, $"largest {stats.largestCrowd}, recruited {stats.recruited}");
        Assert.Contains("Largest crowd " + stats.largestCrowd, window.figuresLabel.text, StringComparison.Ordinal);
        Assert.StartsWith("#", window.rankLabel.text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Key.Space, "Press Space or TOSS to throw it")]
    [InlineData(Key.F, "Press F or TOSS to throw it")]
    public void The_tutorial_names_the_toss_key_the_player_bound(Key toss, string shown)
    {
        Assert.Equal(shown, PL_UI_TutorialBanner.WithBoundKeys("Press Space or TOSS to throw it", toss));
    }

    [Fact]
    public void A_key_row_binds_the_next_key_and_escape_gives_up()
    {
        using var match = new Match(Level);
        PL_UIWindow_Settings settings = match.Mc.pause.settingsWindow;
        GameSettings current = GameSettings.Current;
        var saved = new KeyBindings();
        // Copies the bindings, since the test changes current.keys in place and a mere reference
        // would change with it.
        saved.CopyFrom(current.keys);
        int version = current.version;
        try
        {
            match.Mc.pause.OpenSettings();
            settings.BeginCapture((int)KeyAction.Toss);
            Assert.True(settings.isCapturingKey);
            settings.CaptureKey(Key.Escape);
            Assert.False(settings.isCapturingKey);
            Assert.Equal(Key.Space, current.keys[KeyAction.Toss]);

            settings.BeginCapture((int)KeyAction.Toss);
            match.Runtime.Input.SetKey(Key.F, true);
            match.Frames();

            Assert.Equal(Key.F, current.keys[KeyAction.Toss]);
            Assert.Equal("F", settings.keyLabels[(int)KeyAction.Toss].text);
            Assert.True(current.version > version);
        }
        finally
        {
            // Runs even when an assertion fails, so the F binding does not leak into tests that
            // read the same settings.
            current.keys.CopyFrom(saved);
        }
    }
}
