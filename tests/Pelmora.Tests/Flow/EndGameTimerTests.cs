/*
 * Checks how the match timer ends a match and who is then declared the winner. Crowds are grown to
 * fixed sizes, the clock is run to just before and just after the limit, and the result is read
 * from three places: the game state, the recorded analytics and the game over window. The window
 * follows the verdict after a delay, so the steps in time must stay in this order.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora.Flow;

namespace Pelmora.Tests.Flow;

public sealed class EndGameTimerTests
{
    [Theory]
    // The crowd grown first, then the other; sizes at the end; result
    [InlineData("player", 3, 2, IAnalyticsPackage.Win)]
    [InlineData("player", 2, 3, IAnalyticsPackage.Lose)]
    [InlineData("player", 2, 2, IAnalyticsPackage.Lose)]
    [InlineData("bot", 2, 2, IAnalyticsPackage.Lose)]
    [InlineData("bot", 3, 3, IAnalyticsPackage.Lose)]
    public void At_the_time_out_the_player_wins_only_with_the_strictly_biggest_crowd_whoever_grew_first(
        string first, int playerSize, int botSize, int result)
    {
        var analytics = new RecordingAnalytics();
        // As many loners as the crowds take, so nobody recruits on its own.
        using var match = new Match(Match.LonersInARow(playerSize + botSize), matchSeconds: 3f, analytics: analytics);
        PL_Group player = match.Player, bot = match.Bot(0);
        match.Play();
        // Growing the bot first varies who reached the size earlier. The later call for the bot
        // then asks for a size it already has.
        if (first == "bot")
        {
            match.Grow(bot, botSize);
        }

        match.Grow(player, playerSize);
        match.Grow(bot, botSize);

        // At 2.9 s the match is still on, and the next 0.2 s cross the limit of 3 s.
        match.Seconds(2.9f);
        Assert.Equal(GameStateEnum.Game, match.State);
        match.Seconds(0.2f);

        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.Equal(result, Assert.Single(analytics.Finishes).result);
        // The window is closed after another 0.9 s and open 0.2 s later, so it follows the verdict
        // by about a second.
        match.Seconds(0.9f);
        Assert.False(match.GameOverWindow.isOpened);
        match.Seconds(0.2f);
        Assert.True(match.GameOverWindow.isOpened);
        Assert.Equal(result == IAnalyticsPackage.Win ? "#1" : "#2", match.GameOverWindow.rankLabel.text);
        // At 2 against 2 the player is shown as #2 and the text ends with the tie rule; at 2
        // against 3 it is #2 without that line.
        bool tie = playerSize == botSize;
        Assert.Equal(tie, match.GameOverWindow.figuresLabel.text.EndsWith("\nA tie is not a win", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_s_own_match_length_sets_the_end_game_timer()
    {
        // The field is spliced in at the closing brace, so this relies on the level text having "
        // }" there.
        string level = Match.LonersInARow(4).Replace(" }", ", \"matchSeconds\": 5 }", StringComparison.Ordinal);
        // No match length is passed here, so the 5 seconds can come only from the level.
        using var match = new Match(level);
        match.Play();

        match.Seconds(5.1f);

        Assert.Equal(GameStateEnum.GameOver, match.State);
    }
}
