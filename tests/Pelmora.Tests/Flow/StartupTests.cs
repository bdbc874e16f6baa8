/*
 * Checks the way from stored progress and level files to a scene waiting in the Start state. Tests
 * fill a preference store and a temporary folder first, because the fixture takes both when it is
 * built, then call Start and read the state, the errors and the level provider's Fault. The cases
 * cover normal loading, broken or missing files, a replacement level, stray file names and stored
 * numbers out of range.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Flow;

public sealed class StartupTests
{
    /// <summary>
    /// The complete sequence in order; a state that is skipped, repeated or added fails the
    /// comparison.
    /// </summary>
    private static readonly string[] LoadingStates =
    [
        "BeginUnloadingLevel", "EndUnloadingLevel", "BeginLoadLevel", "LevelLoaded", "LevelInitialized", "Start",
    ];

    [Fact]
    public void The_scene_loads_the_current_level_and_waits_in_Start()
    {
        using var game = new GameFixture();
        game.Start();

        Assert.Equal(GameStateEnum.Start, game.Main.gameState.state);
        // The states are recovered from the log by their message prefix, so rewording that message
        // breaks this test.
        var states = game.Lines.Where(l => l.StartsWith("OnGameStateChanged: state = ", StringComparison.Ordinal))
            .Select(l => l["OnGameStateChanged: state = ".Length..]).ToArray();
        Assert.Equal(LoadingStates, states);
        Assert.Equal(1, game.Main.levelsController.currentLevel);
        Assert.NotNull(game.Main.levelsController.level);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Progress_is_read_from_the_store_under_the_game_prefix()
    {
        var prefs = new Korvel.Engine.Prefs.MemoryPreferenceStore();
        // The current level is the last passed plus one, so 4 gives 5. The result is also written
        // back to the store, as the last assertion checks.
        prefs.SetInt("Pelmora_LevelsController_lastPassedLevel", 4);
        using var folder = new TempFolder();
        for (int i = 1; i <= 3; i++)
        {
            folder.Write($"Level{i}.json", """{ "loners": [[0, 0]] }""");
        }

        using var game = new GameFixture(folder.Path, prefs);
        game.Start();

        Assert.Equal(5, game.Main.levelsController.currentLevel);
        // Past the last file the level is generated: the level played is the level shown.
        Assert.Equal(5, game.Main.levelsController.loadedLevel);
        Assert.Equal(5, prefs.GetInt("Pelmora_LevelsController_currentLevel"));
    }

    /// <summary>
    /// A wrong type, an unknown value inside a list, a fraction where a whole number is needed, and
    /// text that is no JSON. For the first three the message must name the field, with its index in
    /// a list.
    /// </summary>
    [Theory]
    [InlineData("{ \"loners\": [[0, 0]], \"arena\": \"big\" }", "field 'arena'")]
    [InlineData("{ \"loners\": [[0, 0]], \"obstacles\": [{ \"shape\": \"star\", \"position\": [0, 0] }] }", "field 'obstacles[0].shape'")]
    [InlineData("{ \"loners\": [[0, 0]], \"customCountBots\": 1.5 }", "field 'customCountBots'")]
    [InlineData("{ not json", "is not valid JSON")]
    public void A_broken_level_file_is_reported_and_the_loading_does_not_begin(string json, string expected)
    {
        using var folder = new TempFolder();
        folder.Write("Level1.json", json);
        using var game = new GameFixture(folder.Path);

        game.Start();

        // None means that not even the first loading state was entered.
        Assert.Equal(GameStateEnum.None, game.Main.gameState.state);
        // One message must hold both the file name and the reason, so two separate messages would
        // not do.
        Assert.Contains(game.Errors, e => e.Contains("Level1.json", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        // " at " is how the lines of a stack trace begin; the report is meant to be readable
        // without one.
        Assert.DoesNotContain(game.Errors, e => e.Contains(" at ", StringComparison.Ordinal));
        Assert.Equal(1, game.Levels.Fault?.Number);
        Assert.Contains(expected, game.Levels.Fault!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_previous_playable_level_stands_in_for_a_broken_one()
    {
        var prefs = new Korvel.Engine.Prefs.MemoryPreferenceStore();
        // Two levels passed make level 3 the current one, which is the broken file.
        prefs.SetInt("Pelmora_LevelsController_lastPassedLevel", 2);
        using var folder = new TempFolder();
        folder.Write("Level1.json", """{ "loners": [[0, 0]] }""");
        folder.Write("Level2.json", """{ "loners": [[0, 0]], "title": "two" }""");
        folder.Write("Level3.json", """{ "loners": "none" }""");
        using var game = new GameFixture(folder.Path, prefs);
        game.Start();
        Assert.Equal(3, game.Levels.Fault?.Number);
        Assert.Equal(2, game.Levels.PreviousPlayable(3));

        // Level number 3 will be played with the content of level 2. The scene has to be started
        // again for this to take effect.
        game.Levels.PlayInstead(3, 2);
        game.Start();

        Assert.Null(game.Levels.Fault);
        Assert.Equal(GameStateEnum.Start, game.Main.gameState.state);
        // The replacement does not set the progress back: the player is still on level 3.
        Assert.Equal(3, game.Main.levelsController.currentLevel);
    }

    [Fact]
    public void A_missing_level_file_between_others_is_reported_not_replaced()
    {
        var prefs = new Korvel.Engine.Prefs.MemoryPreferenceStore();
        // Level 2 is due and its file is absent, but Level3.json exists. That makes it a gap and
        // not the end of the files, so no level is generated.
        prefs.SetInt("Pelmora_LevelsController_lastPassedLevel", 1);
        using var folder = new TempFolder();
        folder.Write("Level1.json", """{ "loners": [[0, 0]] }""");
        folder.Write("Level3.json", """{ "loners": [[0, 0]] }""");
        using var game = new GameFixture(folder.Path, prefs);

        game.Start();

        Assert.Contains(game.Errors, e => e.Contains("Level2.json' not found", StringComparison.Ordinal));
        Assert.Equal("Level2.json", game.Levels.Fault?.File);
        Assert.Null(game.Main.levelsController.level);
    }

    [Fact]
    public void A_stray_level_file_with_a_huge_number_does_not_stall_the_start()
    {
        using var folder = new TempFolder();
        folder.Write("Level1.json", """{ "loners": [[0, 0]] }""");
        // Stepping through all the numbers up to this one would take very long, both at the start
        // and in the backward search at the end of the test.
        folder.Write("Level2000000000.json", """{ "loners": [[0, 0]] }""");
        // The leading zero and the unreadable content must neither disturb the start nor make this
        // a candidate for the search.
        folder.Write("Level02.json", "not read");
        using var game = new GameFixture(folder.Path);

        game.Start();

        Assert.Equal(GameStateEnum.Start, game.Main.gameState.state);
        Assert.Equal(1, game.Main.levelsController.loadedLevel);
        Assert.Equal(1, game.Levels.PreviousPlayable(2000000000));
    }

    /// <summary>
    /// Negative values lead to level 1. Adding one to int.MaxValue does not fit an int, and the
    /// expected result there is the highest level, not a wrapped negative number.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(2147483646, PL_LevelsController.MaxLevelNumber)]
    [InlineData(int.MaxValue, PL_LevelsController.MaxLevelNumber)]
    public void Stored_progress_out_of_range_starts_at_a_playable_level(int lastPassed, int expectedCurrent)
    {
        var prefs = new Korvel.Engine.Prefs.MemoryPreferenceStore();
        prefs.SetInt("Pelmora_LevelsController_lastPassedLevel", lastPassed);
        // Both keys hold the bad value, so neither can correct the other.
        prefs.SetInt("Pelmora_LevelsController_currentLevel", lastPassed);
        using var folder = new TempFolder();
        folder.Write("Level1.json", """{ "loners": [[0, 0]] }""");
        using var game = new GameFixture(folder.Path, prefs);

        game.Start();

        Assert.Equal(GameStateEnum.Start, game.Main.gameState.state);
        Assert.Equal(expectedCurrent, game.Main.levelsController.currentLevel);
        Assert.NotNull(game.Main.levelsController.level);
        // Completing a level at the upper limit must not push the number past it.
        game.Main.levelsController.LevelCompleted();
        Assert.InRange(game.Main.levelsController.currentLevel, 1, PL_LevelsController.MaxLevelNumber);
    }
}
