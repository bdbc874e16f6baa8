using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace Korvel.Pelmora;

/// <summary>
/// Pauses a match: the time scale goes to 0, so everything on the game clock stops while the menus and
/// fades, on the real clock, go on. Owns the pause menu's actions. The game state stays Game, so
/// nothing that reads the state sees a pause.
/// </summary>
public class PL_Pause : Behaviour, IController
{
    [ThreadStatic]
    private static bool startMatchOnLoad;

    private PL_MainController mc = null!;
    private float scaleBefore = 1f;

    /// <summary>The pause menu.</summary>
    public PL_UIWindow_Pause window = null!;

    /// <summary>The settings screen, opened from the pause menu and the start screen.</summary>
    public PL_UIWindow_Settings settingsWindow = null!;

    /// <summary>True while the match is paused.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Set by "Quit the game"; the program ends after the frame.</summary>
    public bool isQuitRequested { get; private set; }

    /// <summary>True while a pause can begin: during a match that is not over.</summary>
    public bool canPause => mc is not null && mc.gameState.state == GameStateEnum.Game && !isPaused;

    /// <summary>True once, after "Restart level": the new scene goes straight into the match.</summary>
    public static bool TakeStartMatchOnLoad()
    {
        bool start = startMatchOnLoad;
        startMatchOnLoad = false;
        return start;
    }

    /// <inheritdoc />
    public void Init(MainController mainController) => mc = (PL_MainController)mainController;

    /// <inheritdoc />
    public void GameStateChanged(GameStateEnum state, List<object> parameters)
    {
    }

    /// <summary>Pauses the match and opens the menu; nothing outside a match.</summary>
    public void Pause()
    {
        if (!canPause)
        {
            return;
        }

        isPaused = true;
        scaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        window.Open();
    }

    /// <summary>Closes the menu and lets the game clock run again.</summary>
    public void Resume()
    {
        if (!isPaused)
        {
            return;
        }

        settingsWindow.Close();
        window.Close();
        isPaused = false;
        Time.timeScale = scaleBefore;
    }

    /// <summary>
    /// What Escape, the pause key and the gamepad's Start do: close the settings screen when open, else
    /// resume a paused match, else pause a running one.
    /// </summary>
    public void Back()
    {
        if (settingsWindow.isOpened)
        {
            settingsWindow.Close();
        }
        else if (isPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Loses focus: pauses, and only the player resumes.</summary>
    public void FocusLost() => Pause();

    /// <summary>Plays the same level again from its start.</summary>
    public void RestartLevel()
    {
        startMatchOnLoad = true;
        ReloadScene();
    }

    /// <summary>Leaves the match for the start screen of the same level.</summary>
    public void QuitToStart() => ReloadScene();

    /// <summary>Asks the program to end.</summary>
    public void QuitGame() => isQuitRequested = true;

    /// <summary>Opens the settings screen over whatever is shown.</summary>
    public void OpenSettings() => settingsWindow.Open();

    private void ReloadScene()
    {
        Time.timeScale = 1f;
        isPaused = false;
        PL_Level? level = mc.levelsController.level;
        level.TryDo(l => Destroy(l.gameObject));
        SceneLoader.LoadScene(PelmoraGame.SceneName, PelmoraGame.SceneName, true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A scene that goes away paused must not leave the next one frozen.
        if (isPaused)
        {
            Time.timeScale = scaleBefore;
        }
    }
}
