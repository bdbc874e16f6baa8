using Korvel.Engine.UI;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>The pause menu over the dimmed match: resume, restart the level, settings, quit to the start screen, quit the game.</summary>
public class PL_UIWindow_Pause : PL_UIWindow
{
    /// <summary>Goes on with the match.</summary>
    public UIButton resumeButton = null!;

    /// <summary>Plays the level again from its start.</summary>
    public UIButton restartButton = null!;

    /// <summary>Opens the settings screen.</summary>
    public UIButton settingsButton = null!;

    /// <summary>Leaves the match for the start screen.</summary>
    public UIButton quitToStartButton = null!;

    /// <summary>Ends the program.</summary>
    public UIButton quitGameButton = null!;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        PL_Pause pause = mc.pause;
        resumeButton.onClick.Subscribe(pause.Resume);
        restartButton.onClick.Subscribe(pause.RestartLevel);
        settingsButton.onClick.Subscribe(pause.OpenSettings);
        quitToStartButton.onClick.Subscribe(pause.QuitToStart);
        quitGameButton.onClick.Subscribe(pause.QuitGame);
    }
}
