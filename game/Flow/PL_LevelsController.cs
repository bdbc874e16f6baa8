using Korvel.Pelmora.Flow;
using System.Collections;
using System.Globalization;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.GameTemplate;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora;

/// <summary>The game's levels controller: the loaded level as a match level, and the end-game timer.</summary>
public class PL_LevelsController : LevelsController
{
    /// <summary>The highest level number the progress may reach; a stored value outside 1..this is clamped on start.</summary>
    public const int MaxLevelNumber = 1_000_000;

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
        RepairStoredProgress();
        base.Init(mainController);
        if (currentLevel > MaxLevelNumber)
        {
            currentLevel = MaxLevelNumber;
        }

        mc = (PL_MainController)mainController;
        endGameTimer.OnEndTime.Subscribe(GameOverByTimer);
    }

    /// <summary>
    /// A damaged or hand-edited preference file can hold any number; clamped here, the next level stays
    /// playable and "last passed + 1" cannot overflow. The stored values are rewritten so the repair sticks.
    /// </summary>
    private void RepairStoredProgress()
    {
        LC_PP_Settings keys = prefs.settings;
        Clamp(keys.pp_prefix_gameName + keys.pp_lastPassedLevel, 0, MaxLevelNumber);
        Clamp(keys.pp_prefix_gameName + keys.pp_currentLevel, 1, MaxLevelNumber);
        Clamp(keys.pp_prefix_gameName + keys.pp_loadedLevel, -1, MaxLevelNumber);
    }

    private static void Clamp(string key, int min, int max)
    {
        if (!Prefs.HasKey(key))
        {
            return;
        }

        int stored = Prefs.GetInt(key);
        int clamped = Math.Clamp(stored, min, max);
        if (clamped != stored)
        {
            Log.Warning($"Stored level progress '{key}' = {stored} is outside {min}..{max}; using {clamped}.");
            Prefs.SetInt(key, clamped);
        }
    }

    /// <inheritdoc />
    public override void LevelCompleted()
    {
        // Past the last number the same level replays rather than counting on towards an overflow.
        int current = currentLevel;
        base.LevelCompleted();
        if (currentLevel > MaxLevelNumber || currentLevel < 1)
        {
            currentLevel = Math.Clamp(current, 1, MaxLevelNumber);
        }
    }

    /// <summary>
    /// Stops before unloading when the level to play cannot be had: the resource provider has already said
    /// why (its file, field and reason), and the program offers the way on.
    /// </summary>
    protected override IEnumerator ReloadLevelWithGameStates_Cor(bool isGameToo)
    {
        if (!isPlayLevelOnSceneIfExist || FindObjectOfType<Level>(includeInactive: false) is null)
        {
            string path = levelsPath + CalculatedLoadedLevel().ToString(CultureInfo.InvariantCulture);
            if (ResourcesLoader.LoadSceneObject(path) is null)
            {
                yield break;
            }
        }

        IEnumerator steps = base.ReloadLevelWithGameStates_Cor(isGameToo);
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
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
