using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora;

/// <summary>The game's levels controller: the loaded level as a match level, and the end-game timer.</summary>
public class PL_LevelsController : LevelsController
{
    private PL_MainController mc = null!;

    /// <summary>The match timer.</summary>
    public Timer endGameTimer = null!;

    /// <summary>The display of the match timer.</summary>
    public TimerUI endGameTimerUI = null!;

    /// <summary>Whether a level's own match length replaces the timer's (off when the program sets the length).</summary>
    public bool isLevelMatchSeconds = true;

    private PL_Level? levelValue;

    /// <summary>The current level as a match level; null when the loaded level is not one.</summary>
    public new PL_Level? level => levelValue;

    /// <summary>True when the loaded level is the tutorial.</summary>
    public bool isTutorialLevel => levelValue.Exists() && levelValue is PL_TutorialLevel;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        mc = (PL_MainController)mainController;
        endGameTimer.OnEndTime.Subscribe(GameOverByTimer);
    }

    /// <inheritdoc />
    protected override void LoadLevel()
    {
        base.LoadLevel();
        levelValue = base.level as PL_Level;
        if (isLevelMatchSeconds && levelValue is { matchSeconds: > 0f })
        {
            endGameTimer.maxTimeValue = levelValue.matchSeconds;
        }
    }

    /// <summary>The current level itself, also past the last level file: those levels are generated, so the level shown is the level played.</summary>
    protected override int CalculatedLoadedLevel() => Math.Max(1, currentLevel);

    /// <inheritdoc />
    public override void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.Game)
        {
            return;
        }

        if (isTutorialLevel)
        {
            endGameTimerUI.isEnableTimerUI = false;
        }
        else
        {
            endGameTimer.TimerSetActive(true, true);
        }
    }

    /// <summary>Called when the end-game timer reaches zero.</summary>
    public void GameOverByTimer()
    {
        PL_GroupsController groups = mc.groupsController;
        bool win = MatchVerdict.PlayerPlace(groups) == 0;
        mc.gameOver.GameOver(win ? GameOverType.Win : GameOverType.Lose, 1f, MatchVerdict.IsTieForFirst(groups) ? MatchVerdict.TieRuleText : "", true);
    }
}
