using Korvel.Pelmora.Analytics;
using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>Reports the start and the end of every match to the analytics package and measures the play time.</summary>
public class PL_Analytics : Behaviour, IController
{
    private PL_MainController mc = null!;

    /// <summary>Also write each report to the log.</summary>
    public bool isDebugLog;

    /// <summary>Whether the play time is being counted.</summary>
    [NotCopied]
    public bool isTimerActive;

    private float curTimer;

    /// <summary>Play time of the current match, seconds.</summary>
    public float playTime => curTimer;

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (state != GameStateEnum.Game)
        {
            return;
        }

        SendEvent_LevelStart();
        curTimer = 0f;
        isTimerActive = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isTimerActive)
        {
            curTimer += Time.deltaTime;
        }
    }

    /// <summary>Reports the start of the current level.</summary>
    public void SendEvent_LevelStart()
    {
        int level = mc.levelsController.currentLevel;
        string id = string.Format(CultureInfo.InvariantCulture, "level_{0}", level);
        AnalyticsPackage.instance?.LevelStart(id, true, "", "");
        if (isDebugLog)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "SendEvent_LevelStart {0}", level));
        }
    }

    /// <summary>Reports the end of the current level with its result and play time.</summary>
    public void SendEvent_GameOver(bool isWin)
    {
        int level = mc.levelsController.currentLevel;
        int seconds = (int)curTimer;
        AnalyticsPackage.instance?.LevelFinish(level.ToString(CultureInfo.InvariantCulture), isWin ? IAnalyticsPackage.Win : IAnalyticsPackage.Lose, seconds, "", "", "");
        if (isDebugLog)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "SendEvent_GameOver, isWin:{0} lvl:{1} time:{2}", isWin ? "True" : "False", level, seconds));
        }
    }
}
