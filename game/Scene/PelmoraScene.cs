using Korvel.Engine.Objects;
using Korvel.Engine.Scenes;
using Korvel.GameTemplate;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Levels;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora.Scene;

/// <summary>
/// Builds the scene "Pelmora" in code: what an editor would hold (objects, references, colours,
/// timers, the per-state controller lists) is set here, in one place.
/// </summary>
public static class PelmoraScene
{
    /// <summary>The prefix of the level progress keys in the preference store.</summary>
    public const string PrefsPrefix = "Pelmora";

    /// <summary>Seconds of a match when the level does not say otherwise.</summary>
    public const float MatchSeconds = 90;

    /// <summary>Fills a scene that is being loaded.</summary>
    public static void Build(Korvel.Engine.Scenes.Scene scene, GameOptions options, int countLevels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);

        var main = new GameObject("Main");
        GameState gameState = main.AddComponent<GameState>();
        gameState.isDebugLog = options.DebugLog;
        PL_MainController mc = main.AddComponent<PL_MainController>();
        mc.randomNickNamesSO = NickNames.Create();

        GameObject levels = GameObject.Create("LevelsController", main.transform);
        PL_LevelsController levelsController = levels.AddComponent<PL_LevelsController>();
        LevelsController_Prefs prefs = levels.AddComponent<LevelsController_Prefs>();
        prefs.settings.pp_prefix_gameName = PrefsPrefix;
        levelsController.levelsPath = LevelResourceProvider.LevelsPath;
        levelsController.countLevels = countLevels;
        levelsController.isPlayLevelOnSceneIfExist = true;
        Timer endGameTimer = levels.AddComponent<Timer>();
        endGameTimer.maxTimeValue = MatchSeconds;
        endGameTimer.isActivateOnStart = false;
        endGameTimer.isReactivateTimer = false;
        TimerUI endGameTimerUI = levels.AddComponent<TimerUI>();
        endGameTimerUI.timer = endGameTimer;
        levelsController.endGameTimer = endGameTimer;
        levelsController.endGameTimerUI = endGameTimerUI;
        mc.levelsController = levelsController;

        GameObject switcher = GameObject.Create("GameStateSwitcher", main.transform);
        switcher.AddComponent<PL_GameStateSwitcher>();

        GameObject ui = GameObject.Create("UI", main.transform);
        ui.AddComponent<UIController>();

        var spawnFolder = new GameObject("SpawnFolder");
        mc.spawnFolder = spawnFolder.transform;

        mc.controllersObjects.Add(levels);
        mc.controllersObjects.Add(switcher);
        mc.controllersObjects.Add(ui);

        AddList(mc, GameStateEnum.BeginUnloadingLevel);
        AddList(mc, GameStateEnum.EndUnloadingLevel);
        AddList(mc, GameStateEnum.BeginLoadLevel);
        AddList(mc, GameStateEnum.LevelLoaded);
        AddList(mc, GameStateEnum.LevelInitialized);
        AddList(mc, GameStateEnum.Start);
        AddList(mc, GameStateEnum.Game, levels);
        AddList(mc, GameStateEnum.GameOver);
    }

    private static void AddList(MainController mc, GameStateEnum state, params GameObject[] controllers)
    {
        var list = new ListOfControllers(state);
        list.controllersObjects.AddRange(controllers);
        mc.listsByState.Add(list);
    }
}
