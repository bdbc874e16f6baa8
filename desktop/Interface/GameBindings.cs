using Korvel.Desktop.Platform;
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Engine.Rendering;
using Korvel.Engine.UI;
using Korvel.Pelmora;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora.Batch;
using Korvel.Pelmora.Front;
using Korvel.Pelmora.Levels;
using Korvel.Pelmora.Settings;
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

    /// <summary>The name of the game's scene.</summary>
    public const string SceneName = PelmoraGame.SceneName;

    /// <summary>The name of the player's settings file in the data folder.</summary>
    public const string SettingsFileName = GameSettingsFile.FileName;

    /// <summary>Seconds of game time in one frame of a batch of matches.</summary>
    public const float BatchFrameSeconds = MatchRunner.FrameSeconds;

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

    /// <summary>The player's settings, shared with the settings screen: read them, or change one and mark the change.</summary>
    public static GameSettings Settings => GameSettings.Current;

    /// <summary>The keys the player bound, as they are now.</summary>
    public static ControlKeys Keys
    {
        get
        {
            KeyBindings k = GameSettings.Current.keys;
            return new ControlKeys(k[KeyAction.Up], k[KeyAction.Down], k[KeyAction.Left], k[KeyAction.Right], k[KeyAction.Toss], k[KeyAction.Pause]);
        }
    }

    /// <summary>Reads the settings from <paramref name="store"/> into the shared settings (defaults for what is missing or out of range).</summary>
    public static void LoadSettings(IPreferenceStore store) => GameSettings.Current = GameSettingsFile.Load(store);

    /// <summary>Writes the shared settings to <paramref name="store"/>.</summary>
    public static void SaveSettings(IPreferenceStore store) => GameSettingsFile.Save(GameSettings.Current, store);

    /// <summary>Registers the game with the runtime (its scene and level files); returns its levels.</summary>
    public static GameLevels RegisterGame(Runtime runtime, bool debugLog, string? levelsFolder, float? matchSeconds) =>
        new(PelmoraGame.Register(runtime, new GameOptions { DebugLog = debugLog, LevelsFolder = levelsFolder, MatchSeconds = matchSeconds }));

    /// <summary>Sends the game's analytics reports to the JSON-lines file in <paramref name="dataFolder"/>, or nowhere when null.</summary>
    public static void UseAnalyticsFile(string? dataFolder) => AnalyticsPackage.instance = dataFolder is null ? null : new JsonLinesAnalytics(dataFolder);

    /// <summary>The game's line for the developer overlay.</summary>
    public static string DescribeGameState() => PelmoraGame.DescribeState();

    /// <summary>The number of level files in <paramref name="levelsFolder"/>, or in the shipped folder when null.</summary>
    public static int CountLevelFiles(string? levelsFolder) =>
        new LevelResourceProvider(levelsFolder ?? LevelResourceProvider.DefaultFolder, () => throw new InvalidOperationException()).CountLevels();

    /// <summary>The number of matches the balance report plays at once.</summary>
    public static int BalanceWorkers => new BalancePlan().Workers;

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> from every seed on all cores and
    /// sums them up; <paramref name="progress"/> hears (done, total). Throws InvalidOperationException when
    /// the matches cannot be played.
    /// </summary>
    public static BalanceOutcome RunBalance(int first, int last, int seeds, string? levelsFolder, Action<int, int> progress)
    {
        var plan = new BalancePlan { FirstLevel = first, LastLevel = last, Seeds = seeds, LevelsFolder = levelsFolder };
        IReadOnlyList<BalanceMatch> matches = BalanceRunner.Run(plan, progress);
        IReadOnlyList<BalanceRow> rows = BalanceSummary.Rows(matches);
        var levels = new double[rows.Count];
        var winPercent = new double[rows.Count];
        var medianSeconds = new double[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            levels[i] = rows[i].Level;
            winPercent[i] = rows[i].WinPercent;
            medianSeconds[i] = rows[i].MedianSeconds;
        }

        return new BalanceOutcome(BalanceSummary.Markdown(rows, seeds), BalanceSummary.Csv(matches), levels, winPercent, medianSeconds);
    }

    /// <summary>
    /// Lets the autoplay brain steer the player's crowd in every game scene of the runtime; it also presses
    /// continue by itself. In the window it starts each match after the start screen has shown for
    /// <see cref="AutoplayStartDelay"/>, so the level's first frames (its load, the first draw) fall
    /// before the match, as they do for a player.
    /// </summary>
    public static void AttachAutoplay(Runtime runtime)
    {
        PL_Autoplay brain = PL_Autoplay.Attach(runtime);
        brain.isAutoContinue = true;
        brain.startDelay = AutoplayStartDelay;
    }

    /// <summary>Real seconds the start screen shows before the windowed brain starts a match.</summary>
    public const float AutoplayStartDelay = 0.5f;

    /// <summary>A batch of matches the autoplay brain plays in the runtime; each result line goes to <paramref name="onLine"/>.</summary>
    public static IMatchBatch CreateBatch(Runtime runtime, int matches, Action<string> onLine) =>
        new Batch(new MatchRunner(runtime, new MatchRunnerOptions { Matches = matches, OnResult = r => onLine(r.Line) }));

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

/// <summary>A batch of bot-played matches: start it, then call <see cref="AfterFrame"/> after each frame until it is done.</summary>
internal interface IMatchBatch : IDisposable
{
    /// <summary>True once every match has its result.</summary>
    bool IsDone { get; }

    /// <summary>Loads the first match; throws when it cannot start.</summary>
    void Begin();

    /// <summary>Looks at the frame just run; returns true once the batch is done.</summary>
    bool AfterFrame();
}

file sealed class Batch(MatchRunner runner) : IMatchBatch
{
    public bool IsDone => runner.IsDone;

    public void Begin() => runner.Begin();

    public bool AfterFrame() => runner.AfterFrame();

    public void Dispose() => runner.Dispose();
}

/// <summary>A level that cannot be played: its number, its file and why.</summary>
internal sealed record LevelFaultInfo(int Number, string File, string Message);

/// <summary>The game's level files as the program sees them: the fault the game stopped at, and the ways on.</summary>
internal sealed class GameLevels(LevelResourceProvider provider)
{
    private LevelFault? seen;
    private LevelFaultInfo? fault;

    /// <summary>The level that could not be loaded, or null; the same object until the fault changes.</summary>
    public LevelFaultInfo? Fault
    {
        get
        {
            LevelFault? now = provider.Fault;
            if (!ReferenceEquals(now, seen))
            {
                seen = now;
                fault = now is null ? null : new LevelFaultInfo(now.Number, now.File, now.Message);
            }

            return fault;
        }
    }

    /// <summary>The nearest playable level below <paramref name="number"/>, or 0 when there is none.</summary>
    public int PreviousPlayable(int number) => provider.PreviousPlayable(number);

    /// <summary>Plays <paramref name="standIn"/> in place of the faulty level <paramref name="number"/>.</summary>
    public void PlayInstead(int number, int standIn) => provider.PlayInstead(number, standIn);
}

/// <summary>The keys bound to the player's actions (the arrows also steer, whatever is bound).</summary>
internal readonly record struct ControlKeys(Key Up, Key Down, Key Left, Key Right, Key Toss, Key Pause);

/// <summary>A balance run summed up: the report's texts and, by level, the win rate and median match length.</summary>
internal sealed record BalanceOutcome(string Markdown, string Csv, double[] Levels, double[] WinPercent, double[] MedianSeconds);
