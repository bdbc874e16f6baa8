using Korvel.Desktop.Platform;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;
using Korvel.Pelmora;
using Korvel.Utility;

namespace Korvel.Desktop.Interface;

/// <summary>
/// The pieces of the game scene the program works with: its canvases, the UI camera, the joystick and
/// the buttons that keys press. Looked up once per scene (and, while a scene is still loading, again
/// every so often), never on every frame.
/// </summary>
internal sealed class GameBindings
{
    private const int RetryFrames = 30;

    private readonly SceneWatch scenes = new();
    private readonly List<Canvas> canvases = new();
    private PL_UIWindow_Start? start;
    private PL_UIWindow_GameOver? gameOver;
    private PL_UIWindow_Shop? shop;
    private int retryIn;

    /// <summary>The game scene's main controller, or null while none is loaded.</summary>
    public PL_MainController? Main { get; private set; }

    /// <summary>The scene's canvases, lowest sorting order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The joystick while its window is open (the shop closes it, so keys do not start the match behind it), else null.</summary>
    public OnScreenJoystick? Joystick => Main is { } mc && mc.uiController.Exists() && mc.uiController.window_Joystick.Exists() && mc.uiController.window_Joystick.joystick is { isActiveAndEnabled: true } joystick ? joystick : null;

    public UIButton? Toss => Main is { } mc && mc.uiController.Exists() && mc.uiController.window_Game.Exists() && !(mc.pause.Exists() && mc.pause.isPaused) ? mc.uiController.window_Game.tossButton : null;

    /// <summary>The open menu that keys can walk through (settings, pause, game over, shop), or null; none under the advert overlay.</summary>
    public GameObject? OpenMenu => IsAdvertShowing ? null
        : Pause is { } p && p.settingsWindow.Exists() && p.settingsWindow.isOpened ? p.settingsWindow.gameObject
        : Pause is { isPaused: true } q && q.window.Exists() ? q.window.gameObject
        : gameOver is { isOpened: true } && gameOver.Exists() ? gameOver.gameObject
        : shop is { isOpened: true } && shop.Exists() ? shop.gameObject
        : null;

    /// <summary>The pause and its menus, or null while no game scene is loaded.</summary>
    public PL_Pause? Pause => Main is { } mc && mc.pause.Exists() ? mc.pause : null;

    /// <summary>The play button while the start window is open and no advert covers it, else null.</summary>
    public UIButton? Play => start is { isOpened: true } && start.Exists() && !IsAdvertShowing ? start.playButton : null;

    /// <summary>The continue button while the game-over window is open and no advert covers it (Enter would skip the video's reward), else null.</summary>
    public UIButton? Continue => gameOver is { isOpened: true } && gameOver.Exists() && !IsAdvertShowing ? gameOver.continueButton : null;

    private static bool IsAdvertShowing => AdService.current is WindowAdService { currentOverlay: { isFinished: false } overlay } && overlay.Exists();

    /// <summary>The camera the canvases are placed in front of: the game's UI camera, else the deepest orthographic one.</summary>
    public Camera? InterfaceCamera(Runtime runtime)
    {
        if (Main is { } mc && mc.uiController.Exists() && mc.uiController.camUI.Exists() && mc.uiController.camUI.isActiveAndEnabled)
        {
            return mc.uiController.camUI;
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
        Main = EngineObject.FindObjectOfType<PL_MainController>();
        start = null;
        gameOver = null;
        shop = null;
        if (Main is { } mc && mc.uiController.Exists())
        {
            start = mc.uiController.GetComponentInChildren<PL_UIWindow_Start>(includeInactive: true);
            gameOver = mc.uiController.GetComponentInChildren<PL_UIWindow_GameOver>(includeInactive: true);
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
