/*
 * Clicks the real window buttons and checks what follows: Play starts the match and opens the game
 * window, and Continue reloads the scene on the level that the saved progress names. The first
 * test uses a ready Match. The second needs its own GameFixture with two level files, because it
 * follows the game from one main controller to the next.
 */
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.UI;

public sealed class GameWindowsTests
{
    [Fact]
    public void Play_closes_only_the_start_window_and_each_bot_crowd_gets_the_marker_of_its_index()
    {
        using var match = new Match(Match.LonersInARow(6, bots: 2));
        PL_UIController ui = match.Mc.uiController;
        PL_UIWindow_Start start = ui.GetComponentInChildren<PL_UIWindow_Start>(includeInactive: true)!;
        Assert.True(start.isOpened && ui.window_Joystick.isOpened);
        Assert.False(ui.window_Game.isOpened || match.GameOverWindow.isOpened);

        Assert.True(start.playButton.Click());

        Assert.Equal(GameStateEnum.Game, match.State);
        Assert.False(start.isOpened);
        Assert.True(ui.window_Joystick.isOpened && ui.window_Game.isOpened);
        PL_UI_GroupCircle[] circles = ui.window_Game.GetComponentsInChildren<PL_UI_GroupCircle>(includeInactive: true).ToArray();
        // There are seven markers however many bots play; with two bots just the first two are
        // active, and a marker's index is its bot's index.
        Assert.Equal(7, circles.Length);
        Assert.Equal([true, true, false, false, false, false, false], circles.Select(c => c.gameObject.activeSelf));
        Assert.Equal("1", circles[1].textVar_count.text);

        match.Grow(match.Bot(1), 3);
        Assert.Equal("3", circles[1].textVar_count.text);
        // The crowd has one person, so this kill empties it and its marker must go.
        Match.Kill(match.Bot(0).persons[0]);
        Assert.False(circles[0].gameObject.activeSelf);
    }

    [Theory]
    [InlineData(GameOverType.Win, 2)]
    [InlineData(GameOverType.Lose, 1)]
    public void Continue_reloads_the_scene_with_the_level_the_progress_names(GameOverType type, int next)
    {
        // The levels differ in their persons, 4 against 7, so the count after the reload proves
        // which file was loaded and not just which number was set.
        using var folder = new TempFolder();
        folder.Write("Level1.json", Match.LonersInARow(4));
        folder.Write("Level2.json", Match.LonersInARow(7));
        using var game = new GameFixture(folder.Path);
        game.Start();
        PL_MainController first = game.Main;
        first.SetGameState(GameStateEnum.Game);
        first.gameOver.GameOver(type, 0.5f);
        // The window opens after the 0.5 second delay given above, so 0.6 seconds must pass before
        // it can be found.
        game.Runtime.AdvanceSeconds(0.6f);
        PL_UIWindow_GameOver window = first.uiController.GetComponentInChildren<PL_UIWindow_GameOver>()!;

        Assert.True(window.continueButton.Click());
        // The reload is not finished when the click returns; these frames let the new scene come
        // up before its controller is read.
        game.Runtime.AdvanceFrames(10);

        PL_MainController second = game.Main;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(GameStateEnum.Start, second.gameState.state);
        Assert.Equal(next, second.levelsController.loadedLevel);
        Assert.Equal(next == 2 ? 7 : 4, second.personsController.persons.Count);
        Assert.Single(EngineObject.FindObjectsOfType<PL_MainController>());
        Assert.Empty(game.Errors);
    }
}
