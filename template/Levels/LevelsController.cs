using System.Collections;
using System.Globalization;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Korvel.GameTemplate;

/// <summary>
/// Knows the player's level progress (kept by a <see cref="LevelsController_Prefs"/> on the same
/// object) and replaces the current level with a new one while walking the state through
/// BeginUnloadingLevel, EndUnloadingLevel, BeginLoadLevel, LevelLoaded, LevelInitialized and Start.
/// </summary>
public class LevelsController : Behaviour, IController
{
    private MainController? mainController;

    /// <summary>Resource path of the levels without the number: level n is loaded from this path followed by n.</summary>
    public string levelsPath = "";

    /// <summary>The number of the last level that exists as a resource; later levels replay this one.</summary>
    public int countLevels;

    /// <summary>On the first load only, play an active level found in the scene instead of a resource.</summary>
    public bool isPlayLevelOnSceneIfExist = true;

    private LevelsController_Prefs? __prefs;

    /// <summary>The template the current level was copied from; null once forgotten.</summary>
    [NotCopied]
    public GameObject? levelTemplate;

    /// <summary>The current level; null before the first load, after an unload, or when the template had no <see cref="Level"/>.</summary>
    [NotCopied]
    public Level? level;

    /// <summary>The progress store on this object, found at the first use; throws when there is none.</summary>
    protected LevelsController_Prefs prefs
    {
        get
        {
            if (!__prefs.Exists())
            {
                __prefs = GetComponent<LevelsController_Prefs>()
                    ?? throw new InvalidOperationException(
                        nameof(LevelsController) + " on '" + gameObject.GetPath() + "' needs a " + nameof(LevelsController_Prefs) + " on the same object.");
            }

            return __prefs;
        }
    }

    /// <summary>The level to play next (stored).</summary>
    public virtual int currentLevel
    {
        get => prefs.currentLevel;
        set => prefs.currentLevel = value;
    }

    /// <summary>The number of the level last loaded, -1 for a level found in the scene (stored).</summary>
    public virtual int loadedLevel
    {
        get => prefs.loadedLevel;
        set => prefs.loadedLevel = value;
    }

    /// <summary>The highest level passed (stored; a lower or equal write changes nothing).</summary>
    public virtual int lastPassedLevel
    {
        get => prefs.lastPassedLevel;
        set => prefs.lastPassedLevel = value;
    }

    /// <summary>Stores the main controller and makes the current level the one after the last passed.</summary>
    public virtual void Init(MainController mainController)
    {
        this.mainController = mainController;
        currentLevel = lastPassedLevel + 1;
    }

    /// <summary>Deactivates the current level on Start and activates it on Game; ignores every other state.</summary>
    public virtual void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
        if (!level.Exists())
        {
            return;
        }

        switch (state)
        {
            case GameStateEnum.Start:
                level.gameObject.SetActive(false);
                break;
            case GameStateEnum.Game:
                level.gameObject.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Starts the reload sequence on this object. It ends in Start (then Game when asked); a missing
    /// controller list or level resource ends it early with an error in the log.
    /// </summary>
    public virtual void ReloadLevelWithGameStates(bool isGameToo) => StartCoroutine(ReloadLevelWithGameStates_Cor(isGameToo));

    /// <summary>The current level counts as passed and the next one becomes current.</summary>
    public virtual void LevelCompleted()
    {
        lastPassedLevel = currentLevel;
        currentLevel = currentLevel + 1;
        levelTemplate = null;
    }

    /// <summary>
    /// Copies the template of the next level to the scene root and sets <see cref="level"/>: the level
    /// found in the scene on the first call when allowed, else the resource of <see cref="CalculatedLoadedLevel"/>.
    /// Throws when that resource does not exist.
    /// </summary>
    protected virtual void LoadLevel()
    {
        levelTemplate = null;
        if (isPlayLevelOnSceneIfExist)
        {
            isPlayLevelOnSceneIfExist = false;
            levelTemplate = FindLevelOnScene();
        }

        if (levelTemplate.Exists())
        {
            loadedLevel = -1;
        }
        else
        {
            int number = CalculatedLoadedLevel();
            loadedLevel = number;
            string path = levelsPath + number.ToString(CultureInfo.InvariantCulture);
            levelTemplate = ResourcesLoader.LoadSceneObject(path)
                ?? throw new InvalidOperationException("No level resource at '" + path + "'.");
        }

        GameObject instance = Instantiate(levelTemplate);
        level = instance.GetComponent<Level>();
    }

    /// <summary>The current level, or <see cref="countLevels"/> once the current level is past it.</summary>
    protected virtual int CalculatedLoadedLevel()
    {
        int current = currentLevel;
        return current > countLevels ? countLevels : current;
    }

    /// <summary>
    /// An active <see cref="Level"/> anywhere in the loaded scenes: its object is deactivated and
    /// returned, to serve only as a template from then on. Null when there is none.
    /// </summary>
    protected virtual GameObject? FindLevelOnScene()
    {
        Level? found = FindObjectOfType<Level>(includeInactive: false);
        if (found is null)
        {
            return null;
        }

        found.gameObject.SetActive(false);
        return found.gameObject;
    }

    /// <summary>
    /// Destroys the current level's object (at the end of the frame). It is deactivated at once, so
    /// the next level's set-up in the same frame does not find its objects.
    /// </summary>
    protected virtual void UnLoadCurrentLevel()
    {
        if (!level.Exists())
        {
            level = null;
            return;
        }

        GameObject go = level.gameObject;
        level = null;
        go.SetActive(false);
        Destroy(go);
    }

    /// <summary>Unloading, loading, then Start, and Game too when asked; all state changes go through the main controller.</summary>
    protected virtual IEnumerator ReloadLevelWithGameStates_Cor(bool isGameToo)
    {
        yield return UnLoading_Cor();
        yield return Loading_Cor();
        Main.SetGameState(GameStateEnum.Start);
        if (isGameToo)
        {
            Main.SetGameState(GameStateEnum.Game);
        }
    }

    /// <summary>BeginUnloadingLevel, destroy the current level, EndUnloadingLevel; no waits.</summary>
    protected virtual IEnumerator UnLoading_Cor()
    {
        Main.SetGameState(GameStateEnum.BeginUnloadingLevel);
        UnLoadCurrentLevel();
        Main.SetGameState(GameStateEnum.EndUnloadingLevel);
        yield break;
    }

    /// <summary>
    /// BeginLoadLevel, <see cref="LoadLevel"/>, LevelLoaded with the level, the level's Init,
    /// LevelInitialized with the level; no waits. Throws after LevelLoaded when the template had no <see cref="Level"/>.
    /// </summary>
    protected virtual IEnumerator Loading_Cor()
    {
        MainController main = Main;
        main.SetGameState(GameStateEnum.BeginLoadLevel);
        LoadLevel();
        Level? loaded = level;
        main.SetGameState(GameStateEnum.LevelLoaded, loaded is null ? new List<object>() : new List<object> { loaded });
        if (loaded is null)
        {
            throw new InvalidOperationException(
                "The level template '" + (levelTemplate?.name ?? "") + "' has no " + nameof(Level) + " component at its root.");
        }

        loaded.Init(main);
        main.SetGameState(GameStateEnum.LevelInitialized, new List<object> { loaded });
        yield break;
    }

    private MainController Main => mainController
        ?? throw new InvalidOperationException(nameof(LevelsController) + " on '" + gameObject.GetPath() + "': " + nameof(Init) + " has not run.");
}
