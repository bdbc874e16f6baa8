using Korvel.GameTemplate;

namespace Pelmora.Tests.Flow;

public sealed class StartupTests
{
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

    [Theory]
    [InlineData("{ \"loners\": [[0, 0]], \"arena\": \"big\" }", "field 'arena'")]
    [InlineData("{ \"loners\": [[0, 0]], \"obstacles\": [{ \"shape\": \"star\", \"position\": [0, 0] }] }", "field 'obstacles[0].shape'")]
    [InlineData("{ \"loners\": [[0, 0]], \"customCountBots\": 1.5 }", "field 'customCountBots'")]
    [InlineData("{ not json", "is not valid JSON")]
    public void A_broken_level_file_is_reported_and_the_state_stays_at_BeginLoadLevel(string json, string expected)
    {
        using var folder = new TempFolder();
        folder.Write("Level1.json", json);
        using var game = new GameFixture(folder.Path);

        game.Start();

        Assert.Equal(GameStateEnum.BeginLoadLevel, game.Main.gameState.state);
        Assert.Contains(game.Errors, e => e.Contains("Level1.json", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }
}
