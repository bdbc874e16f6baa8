using Korvel.Engine.Rendering;
using Korvel.Engine.UI;

namespace Korvel.Pelmora.Front;

/// <summary>
/// What a front end may drive and read in the game scene: the controls a player has and the camera
/// the interface is drawn with. A player's input and the autoplay brain both go through it; each
/// answer is null while that control is not there to use, so callers need no checks of their own.
/// </summary>
public interface IGameFront
{
    /// <summary>The stick that steers the player's crowd while its window is open, else null.</summary>
    OnScreenJoystick? Joystick { get; }

    /// <summary>The toss button while the match's window is up and the match is not paused, else null.</summary>
    UIButton? Toss { get; }

    /// <summary>The play button while the start window is open, else null.</summary>
    UIButton? Play { get; }

    /// <summary>The continue button while the game-over window is open, else null.</summary>
    UIButton? Continue { get; }

    /// <summary>The camera the game's canvases are drawn in front of, while it is enabled, else null.</summary>
    Camera? InterfaceCamera { get; }

    /// <summary>True while the pause menu holds the match.</summary>
    bool IsPaused { get; }

    /// <summary>True while the pause menu or the settings screen is up: the match takes no input.</summary>
    bool IsMenuOpen { get; }

    /// <summary>True while the settings screen waits for the key to bind.</summary>
    bool IsCapturingKey { get; }

    /// <summary>True once the player chose to quit the game.</summary>
    bool IsQuitRequested { get; }

    /// <summary>The pause menu's resume button, or null without one.</summary>
    UIButton? ResumeButton { get; }

    /// <summary>The settings button of the pause menu while paused, else of the start window while it is open, else null.</summary>
    UIButton? SettingsButton { get; }

    /// <summary>The settings screen's button that steps the UI scale, or null without one.</summary>
    UIButton? UiScaleButton { get; }

    /// <summary>The settings screen's back button, or null without one.</summary>
    UIButton? BackButton { get; }

    /// <summary>Pauses the match, resumes it, or leaves the settings screen, as the Escape key does.</summary>
    void Back();

    /// <summary>Tells the game the window lost focus: a match pauses.</summary>
    void FocusLost();
}
