using System.Collections;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The game's end of a match: GameOver at once, the result to the analytics, and after the delay the game-over window (and, after a win, the next level).</summary>
public class PL_GameOver : GameOverController
{
    private PL_MainController mc = null!;

    /// <summary>The verdict of the match, set when GameOver is first called.</summary>
    public GameOverType result { get; private set; }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mc = (PL_MainController)mainController;
    }

    /// <inheritdoc />
    public override void GameOver(GameOverType type, float delay)
    {
        if (mc.gameState.state == GameStateEnum.GameOver)
        {
            return;
        }

        result = type;
        mc.SetGameState(GameStateEnum.GameOver, new List<object>());
        StartCoroutine(IsWinType(type) ? GameOver_Win(delay) : GameOver_Lose(delay));
        mc.analytics.isTimerActive = false;
        mc.analytics.SendEvent_GameOver(IsWinType(type));
    }

    /// <inheritdoc />
    protected override IEnumerator GameOver_Win(float delay)
    {
        yield return base.GameOver_Win(delay);
        mc.uiController.OpenWindow<PL_UIWindow_GameOver>(true);
        mc.levelsController.LevelCompleted();
    }

    /// <inheritdoc />
    protected override IEnumerator GameOver_Lose(float delay)
    {
        yield return base.GameOver_Lose(delay);
        mc.uiController.OpenWindow<PL_UIWindow_GameOver>(true);
    }
}
