using Korvel.Desktop.Platform;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;
using Korvel.Pelmora;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora.Front;
using Korvel.Pelmora.UI.Layout;
using Korvel.Utility;

namespace Korvel.Desktop.Interface;

/// <summary>
/// The one place the program meets the game: the game's front (<see cref="IGameFront"/>: the joystick,
/// the buttons keys press, the UI camera), its pause, its shop and its canvases. Looked up once per scene
/// (and, while a scene is still loading, again every so often), never on every frame.
/// </summary>
internal sealed class GameBindings
{
    /// <summary>The narrowest canvas the game's layout allows, as a share of its reference width.</summary>
    public const float NarrowestShare = InterfaceLayout.NarrowestShare;

    /// <summary>The name of the game's analytics file in the data folder.</summary>
    public const string AnalyticsFileName = JsonLinesAnalytics.FileName;

    private const int RetryFrames = 30;

    private readonly SceneWatch scenes = new();
    private readonly List<Canvas> canvases = new();
    private GameFront? front;
    private PL_UIWindow_Shop? shop;
    private int retryIn;

    /// <summary>The game scene's main controller, or null while none is loaded.</summary>
    public PL_MainController? Main => front?.Main;

    /// <summary>What the program drives and reads in the game scene, or null while none is loaded.</summary>
    public IGameFront? Front => front;

    /// <summary>The scene's canvases, lowest sorting order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The joystick while its window is open (the shop closes it, so keys do not start the match behind it), else null.</summary>
    public OnScreenJoystick? Joystick => front?.Joystick;

    /// <summary>The toss button while the match is up and not paused, else null.</summary>
    public UIButton? Toss => front?.Toss;

    /// <summary>The open menu that keys can walk through (settings, pause, game over, shop), or null; none under the advert overlay.</summary>
    public GameObject? OpenMenu => IsAdvertShowing ? null
        : Pause is { } p && p.settingsWindow.Exists() && p.settingsWindow.isOpened ? p.settingsWindow.gameObject
        : Pause is { isPaused: true } q && q.window.Exists() ? q.window.gameObject
        : front?.GameOverWindow is { isOpened: true } gameOver ? gameOver.gameObject
        : shop is { isOpened: true } && shop.Exists() ? shop.gameObject
        : null;

    /// <summary>The pause and its menus, or null while no game scene is loaded.</summary>
    public PL_Pause? Pause => front?.Pause;

    /// <inheritdoc cref="IGameFront.IsMenuOpen"/>
    public bool IsMenuOpen => front is { IsMenuOpen: true };

    /// <inheritdoc cref="IGameFront.IsCapturingKey"/>
    public bool IsCapturingKey => front is { IsCapturingKey: true };

    /// <inheritdoc cref="IGameFront.IsQuitRequested"/>
    public bool IsQuitRequested => front is { IsQuitRequested: true };

    /// <inheritdoc cref="IGameFront.ResumeButton"/>
    public UIButton? ResumeButton => front?.ResumeButton;

    /// <summary>The pause menu's settings button while paused, else the start window's while PLAY can be pressed, else null.</summary>
    public UIButton? SettingsButton => front is { IsPaused: true } || Play is not null ? front?.SettingsButton : null;

    /// <inheritdoc cref="IGameFront.UiScaleButton"/>
    public UIButton? UiScaleButton => front?.UiScaleButton;

    /// <inheritdoc cref="IGameFront.BackButton"/>
    public UIButton? BackButton => front?.BackButton;

    /// <inheritdoc cref="IGameFront.Back"/>
    public void Back() => front?.Back();

    /// <inheritdoc cref="IGameFront.FocusLost"/>
    public void FocusLost() => front?.FocusLost();

    /// <summary>The play button while the start window is open and no advert covers it, else null.</summary>
    public UIButton? Play => IsAdvertShowing ? null : front?.Play;

    /// <summary>The continue button while the game-over window is open and no advert covers it (Enter would skip the video's reward), else null.</summary>
    public UIButton? Continue => IsAdvertShowing ? null : front?.Continue;

    private static bool IsAdvertShowing => AdService.current is WindowAdService { currentOverlay: { isFinished: false } overlay } && overlay.Exists();

    /// <summary>The camera the canvases are placed in front of: the game's UI camera, else the deepest orthographic one.</summary>
    public Camera? InterfaceCamera(Runtime runtime)
    {
        if (front?.InterfaceCamera is { } camera)
        {
            return camera;
        }

        Camera? best = null;
        IReadOnlyList<Camera> cameras = runtime.GetSystem<RenderRegistry>().Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].orthographic && (best is null || cameras[i].depth > best.depth))
            {
                best = cameras[i];
            }
        }

        return best;
    }

    /// <summary>Looks the pieces up again when the scenes changed or are still missing.</summary>
    public void Refresh(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        bool changed = scenes.Changed(runtime) | IsAdvertNew();
        if (!changed && Main.Exists() && CanvasesExist())
        {
            return;
        }

        if (!changed && retryIn-- > 0)
        {
            return;
        }

        retryIn = RetryFrames;
        front = GameFront.Find();
        shop = null;
        if (Main is { } mc && mc.uiController.Exists())
        {
            shop = mc.uiController.GetComponentInChildren<PL_UIWindow_Shop>(includeInactive: true);
        }

        canvases.Clear();
        canvases.AddRange(EngineObject.FindObjectsOfType<Canvas>(includeInactive: true));
        // Stable: canvases of one order keep the scene's order.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    // The advert overlay makes its own canvas, outside any scene load, while the game runs.
    private bool IsAdvertNew()
    {
        if (AdService.current is not WindowAdService { currentOverlay: { } overlay } || !overlay.Exists() || overlay.GetComponent<Canvas>() is not { } canvas)
        {
            return false;
        }

        for (int i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], canvas))
            {
                return false;
            }
        }

        return true;
    }

    private bool CanvasesExist()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].Exists())
            {
                return false;
            }
        }

        return true;
    }
}
