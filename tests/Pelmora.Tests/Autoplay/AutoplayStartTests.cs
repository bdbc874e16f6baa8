using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Autoplay;

public sealed class AutoplayStartTests
{
    // The brain waits its delay on the start screen, in real seconds, then starts the match itself.
    [Theory]
    [InlineData(0f, 0.2f, GameStateEnum.Game)]
    [InlineData(1f, 0.8f, GameStateEnum.Start)]
    [InlineData(1f, 1.3f, GameStateEnum.Game)]
    public void The_brain_starts_the_match_once_the_start_screen_has_shown_for_its_delay(float delay, float seconds, GameStateEnum expected)
    {
        using var game = new GameFixture(debugLog: false);
        PL_Autoplay.Attach(game.Runtime).startDelay = delay;
        game.Start();

        game.Runtime.AdvanceSeconds(seconds);

        Assert.Equal(expected, game.Main.gameState.state);
    }
}
