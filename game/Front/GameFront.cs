using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;

namespace Korvel.Pelmora.Front;

/// <summary>
/// The game's <see cref="IGameFront"/> over one scene's main controller. Its windows are found once
/// (again only while one is missing), so asking every frame walks no hierarchy.
/// </summary>
public sealed class GameFront : IGameFront
{
    private PL_UIWindow_Start? start;
    private PL_UIWindow_GameOver? gameOver;

    /// <summary>A front for the scene of <paramref name="main"/>.</summary>
    public GameFront(PL_MainController main)
    {
        ArgumentNullException.ThrowIfNull(main);
        Main = main;
    }

    /// <summary>The scene's main controller this front reads.</summary>
    public PL_MainController Main { get; }

    /// <summary>The front of the first loaded game scene, or null while none is loaded.</summary>
    public static GameFront? Find() => EngineObject.FindObjectOfType<PL_MainController>() is { } main ? new GameFront(main) : null;

    private PL_UIController? Interface => Main.Exists() && Main.uiController.Exists() ? Main.uiController : null;

    /// <inheritdoc />
    public OnScreenJoystick? Joystick => Interface is { } ui && ui.window_Joystick.Exists() && ui.window_Joystick.joystick is { isActiveAndEnabled: true } joystick ? joystick : null;

    /// <inheritdoc />
    public UIButton? Toss => Interface is { } ui && ui.window_Game.Exists() && !IsPaused ? ui.window_Game.tossButton : null;

    /// <inheritdoc />
    public UIButton? Play => StartWindow is { isOpened: true } window ? window.playButton : null;

    /// <inheritdoc />
    public UIButton? Continue => GameOverWindow is { isOpened: true } window ? window.continueButton : null;

    /// <inheritdoc />
    public Camera? InterfaceCamera => Interface is { } ui && ui.camUI.Exists() && ui.camUI.isActiveAndEnabled ? ui.camUI : null;

    /// <inheritdoc />
    public bool IsPaused => Pause is { isPaused: true };

    /// <inheritdoc />
    public bool IsMenuOpen => Pause is { } p && (p.isPaused || (p.settingsWindow.Exists() && p.settingsWindow.isOpened));

    /// <inheritdoc />
    public bool IsCapturingKey => Pause is { } p && p.settingsWindow.Exists() && p.settingsWindow.isCapturingKey;

    /// <inheritdoc />
    public bool IsQuitRequested => Pause is { isQuitRequested: true };

    /// <inheritdoc />
    public UIButton? ResumeButton => Pause?.window.resumeButton;

    /// <inheritdoc />
    public UIButton? SettingsButton => Pause is { isPaused: true } p ? p.window.settingsButton
        : StartWindow is { isOpened: true } window ? window.settingsButton
        : null;

    /// <inheritdoc />
    public UIButton? UiScaleButton => Pause?.settingsWindow.valueButtons[Array.IndexOf(PL_UIWindow_Settings.Kinds, SettingKind.UiScale)];

    /// <inheritdoc />
    public UIButton? BackButton => Pause?.settingsWindow.backButton;

    /// <summary>The pause and its menus, or null while the scene has none.</summary>
    public PL_Pause? Pause => Main.Exists() && Main.pause.Exists() ? Main.pause : null;

    /// <inheritdoc />
    public void Back() => Pause?.Back();

    /// <inheritdoc />
    public void FocusLost() => Pause?.FocusLost();

    /// <summary>The start window, whether open or not, or null before the scene has one.</summary>
    public PL_UIWindow_Start? StartWindow => start.Exists() ? start : start = Interface?.GetComponentInChildren<PL_UIWindow_Start>(includeInactive: true);

    /// <summary>The game-over window, whether open or not, or null before the scene has one.</summary>
    public PL_UIWindow_GameOver? GameOverWindow => gameOver.Exists() ? gameOver : gameOver = Interface?.GetComponentInChildren<PL_UIWindow_GameOver>(includeInactive: true);
}
