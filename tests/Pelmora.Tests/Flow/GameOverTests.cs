/*
 * Checks that the first call to GameOver settles the match at once, while the window and the level
 * progress wait for its delay. State, analytics timer and the finish record are read straight
 * after the call, then the clock is run to either side of the delay.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora;

namespace Pelmora.Tests.Flow;

public sealed class GameOverTests
{
    /// <summary>
    /// None is recorded as a loss and leaves the player on level 1; a win moves on to level 2.
    /// </summary>
    [Theory]
    [InlineData(GameOverType.Win, IAnalyticsPackage.Win, 2)]
    [InlineData(GameOverType.Lose, IAnalyticsPackage.Lose, 1)]
    [InlineData(GameOverType.None, IAnalyticsPackage.Lose, 1)]
    public void The_end_is_immediate_and_final_and_the_window_and_progress_follow_after_the_delay(GameOverType type, int result, int levelAfter)
    {
        var analytics = new RecordingAnalytics();
        using var match = new Match(Match.LonersInARow(6), analytics: analytics);
        PL_Group player = match.Player;
        Match.Place(player.persons[0], 0f, 10f);
        match.Play();
        match.Frames();

        match.Mc.gameOver.GameOver(type, 2f);
        // The second call brings the opposite result and a shorter delay. If it counted, the
        // window would be open by 1.9 s.
        match.Mc.gameOver.GameOver(type == GameOverType.Win ? GameOverType.Lose : GameOverType.Win, 0.5f);

        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.False(match.Mc.analytics.isTimerActive);
        Assert.Equal(result, Assert.Single(analytics.Finishes).result);

        // Nobody is recruited any more.
        PL_Person loner = match.Loner();
        // Half a unit from the player's person, close enough to be recruited if the match were
        // still on.
        Match.Place(loner, 0.5f, 10f);
        match.Seconds(1.9f);
        Assert.False(loner.isHaveGroup);
        Assert.False(match.GameOverWindow.isOpened);
        Assert.Equal(1, match.Mc.levelsController.currentLevel);

        // Together with the 1.9 s this passes the delay of 2 s.
        match.Seconds(0.15f);
        Assert.True(match.GameOverWindow.isOpened);
        Assert.False(match.Mc.uiController.window_Game.isOpened);
        Assert.False(match.Mc.uiController.window_Joystick.isOpened);
        Assert.Equal(levelAfter, match.Mc.levelsController.currentLevel);
        Assert.Single(analytics.Finishes);
    }
}
