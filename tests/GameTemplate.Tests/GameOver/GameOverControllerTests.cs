/*
 * Checks that GameOver runs the win or the lose sequence of a controller after a delay in game
 * time. RecordingGameOver overrides both sequences and notes its name once the base wait is over,
 * so an empty list means that nothing has ended yet. The tests move time by hand through the
 * runtime.
 */
using System.Collections;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace GameTemplate.Tests.GameOver;

public sealed class GameOverControllerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly RecordingGameOver controller = new GameObject("GameOver").AddComponent<RecordingGameOver>();

    public void Dispose() => rt.Dispose();

    /// <summary>Extends both sequences the way a game does: the base wait first, then its own step.</summary>
    public class RecordingGameOver : GameOverController
    {
        public List<string> ended = new();

        protected override IEnumerator GameOver_Win(float delay)
        {
            // Yielding the base sequence keeps the delay; the entry below is added only when that
            // nested wait has finished.
            yield return base.GameOver_Win(delay);
            ended.Add("win");
        }

        protected override IEnumerator GameOver_Lose(float delay)
        {
            yield return base.GameOver_Lose(delay);
            ended.Add("lose");
        }
    }

    /// <summary>
    /// None plays the lose sequence, although IsLoseType is false for it.
    /// </summary>
    [Theory]
    [InlineData(GameOverType.Win, "win")]
    [InlineData(GameOverType.Lose, "lose")]
    [InlineData(GameOverType.None, "lose")]
    public void The_sequence_of_the_result_ends_after_the_delay_in_game_time(GameOverType type, string sequence)
    {
        // At half speed a delay of 2 takes 4 seconds of advanced time: 3.9 gives 1.95 game
        // seconds, and the further 0.2 brings it to 2.05.
        Time.timeScale = 0.5f;

        controller.GameOver(type, 2);
        Assert.Empty(controller.ended);
        rt.AdvanceSeconds(3.9f);
        Assert.Empty(controller.ended);
        rt.AdvanceSeconds(0.2f);

        Assert.Equal(new[] { sequence }, controller.ended);
    }

    [Theory]
    [InlineData(GameOverType.None, false, false)]
    [InlineData(GameOverType.Win, true, false)]
    [InlineData(GameOverType.Lose, false, true)]
    public void Only_Win_wins_and_only_Lose_loses(GameOverType type, bool isWin, bool isLose)
    {
        Assert.Equal(isWin, controller.IsWinType(type));
        Assert.Equal(isLose, controller.IsLoseType(type));
    }

    [Fact]
    public void A_running_sequence_is_dropped_with_its_object()
    {
        controller.GameOver(GameOverType.Win, 1);
        EngineObject.Destroy(controller.gameObject);

        rt.AdvanceSeconds(2);

        Assert.Empty(controller.ended);
    }
}
