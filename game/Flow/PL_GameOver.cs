using Korvel.Pelmora.Flow;
using System.Collections;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The game's end of a match: GameOver at once, the result to the analytics, and after the delay the game-over window (and, after a win, the next level).</summary>
public class PL_GameOver : GameOverController
{
    private PL_MainController mc = null!;

    /// <summary>The player's place (0 for the first) fixed when the match was decided; -1 before.</summary>
    [Korvel.Engine.Objects.NotCopied]
    public int verdictPlace = -1;

    /// <summary>A short line that says which rule decided the match (a tie at the timer), or empty.</summary>
    [Korvel.Engine.Objects.NotCopied]
    public string verdictNote = "";

    /// <summary>True when the end-game timer decided the match.</summary>
    [Korvel.Engine.Objects.NotCopied]
    public bool isVerdictByTimer;

    /// <summary>The verdict of the match, set when GameOver is first called.</summary>
    public GameOverType result { get; private set; }

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mc = (PL_MainController)mainController;
    }

    /// <inheritdoc />
    public override void GameOver(GameOverType type, float delay) => GameOver(type, delay, "", false);

    /// <summary>Ends the match as <see cref="GameOver(GameOverType, float)"/> does, with a line saying which rule decided it.</summary>
    public void GameOver(GameOverType type, float delay, string note, bool byTimer)
    {
        if (mc.gameState.state == GameStateEnum.GameOver)
        {
            return;
        }

        // Fixed now: the board may still move during the delay before the window opens.
        verdictPlace = IsWinType(type) ? 0 : Math.Max(1, MatchVerdict.PlayerPlace(mc.groupsController));
        verdictNote = note;
        isVerdictByTimer = byTimer;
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
