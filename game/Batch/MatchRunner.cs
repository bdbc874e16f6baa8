using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora.Front;
using Korvel.Utility;

namespace Korvel.Pelmora.Batch;

/// <summary>Settings of a batch of matches.</summary>
public sealed class MatchRunnerOptions
{
    /// <summary>Matches to play, at least 1.</summary>
    public int Matches { get; init; } = 1;

    /// <summary>Seconds a match may run past its end-game timer before it counts as a timeout.</summary>
    public float ExtraSeconds { get; init; } = 60f;

    /// <summary>Seconds a scene may take to load its level and reach Start before it counts as a timeout.</summary>
    public float LoadSeconds { get; init; } = 10f;

    /// <summary>Start each match with the start window's play button rather than the first stick move.</summary>
    public bool UsePlayButton { get; init; }

    /// <summary>Called with each result as soon as it is recorded.</summary>
    public Action<MatchResult>? OnResult { get; init; }
}

/// <summary>
/// Plays matches with the autoplay brain and records one result per match. It loads the scene
/// "Pelmora", lets each match run to its game-over window, records the result, and presses continue,
/// which reloads the scene at the level progress the match left (the next level after a win). A match
/// that does not end within its cap is recorded as a timeout and its scene reloaded.
/// </summary>
/// <remarks>
/// <see cref="Run"/> drives the frames itself (1/60 s each), for the headless batch. A program that
/// runs its own loop calls <see cref="Begin"/> once and <see cref="AfterFrame"/> after each frame.
/// While it lives, the runner stands in front of the analytics package to read the game's own verdict;
/// <see cref="Dispose"/> puts the package back.
/// </remarks>
public sealed class MatchRunner : IDisposable
{
    /// <summary>The length of a frame of the batch, seconds.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly Runtime runtime;
    private readonly MatchRunnerOptions options;
    private readonly List<MatchResult> results = new();
    private GameFront? front;
    private ResultTap? tap;
    private PL_Autoplay? brain;
    private PL_MainController? current;
    private PL_MainController? finished;
    private bool begun;
    private int frames;
    private int capFrames;
    private int gameFrames;
    private int levelAtStart;

    /// <summary>A runner over a runtime with the game registered (<see cref="PelmoraGame.Register"/>).</summary>
    public MatchRunner(Runtime runtime, MatchRunnerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new MatchRunnerOptions();
        if (options.Matches < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.Matches, "At least one match must be played.");
        }

        this.runtime = runtime;
        this.options = options;
    }

    /// <summary>The results so far, in the order played.</summary>
    public IReadOnlyList<MatchResult> Results => results;

    /// <summary>True once every match has been recorded.</summary>
    public bool IsDone => results.Count >= options.Matches;

    /// <summary>The brain, once <see cref="Begin"/> has run.</summary>
    public PL_Autoplay? Brain => brain;

    /// <summary>The main controller of the match being played, or null between scenes.</summary>
    public PL_MainController? CurrentMain => current.Exists() ? current : null;

    /// <summary>Loads the game scene and switches the brain on; the first frame starts the first match.</summary>
    public void Begin()
    {
        if (begun)
        {
            throw new InvalidOperationException(nameof(MatchRunner) + " has already begun.");
        }

        if (!runtime.Scenes.IsRegistered(PelmoraGame.SceneName))
        {
            throw new InvalidOperationException("The scene '" + PelmoraGame.SceneName + "' is not registered; call PelmoraGame.Register first.");
        }

        begun = true;
        runtime.MakeCurrent();
        tap = new ResultTap(AnalyticsPackage.instance);
        AnalyticsPackage.instance = tap;
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        brain = PL_Autoplay.Attach(runtime);
        brain.isAutoContinue = false;
        brain.isStartWithPlayButton = options.UsePlayButton;
        BeginMatch();
    }

    /// <summary>Plays every match, a frame of <see cref="FrameSeconds"/> at a time; returns the results.</summary>
    public IReadOnlyList<MatchResult> Run()
    {
        if (!begun)
        {
            Begin();
        }

        while (!IsDone)
        {
            runtime.Frame(FrameSeconds);
            AfterFrame();
        }

        return results;
    }

    /// <summary>Watches the match after a frame: records it once it is over and moves on. True once every match is done.</summary>
    public bool AfterFrame()
    {
        if (!begun)
        {
            throw new InvalidOperationException(nameof(Begin) + " has not run.");
        }

        if (IsDone)
        {
            return true;
        }

        frames++;
        if (current is null)
        {
            // The finished scene is still there until the loader has unloaded it.
            PL_MainController? found = brain.Exists() ? brain.main : null;
            if (found is not null && found != finished && !finished.Exists())
            {
                current = found;
            }
            else if (frames >= capFrames)
            {
                Record(MatchOutcome.Timeout);
                Next(reload: true);
            }

            return IsDone;
        }

        if (!current.Exists() || current.gameState is null)
        {
            current = null;
            return IsDone;
        }

        GameStateEnum state = current.gameState.state;
        if (levelAtStart < 0 && state is GameStateEnum.Start or GameStateEnum.Game or GameStateEnum.GameOver)
        {
            levelAtStart = current.levelsController.currentLevel;
            capFrames = frames + (int)MathF.Ceiling((MatchSeconds(current) + options.ExtraSeconds) / FrameSeconds);
        }

        if (state == GameStateEnum.Game)
        {
            gameFrames++;
        }

        if (state == GameStateEnum.GameOver && FrontOf(current).GameOverWindow is { isOpened: true })
        {
            Record(Verdict());
            Next(reload: false);
        }
        else if (frames >= capFrames)
        {
            Record(MatchOutcome.Timeout);
            Next(reload: true);
        }

        return IsDone;
    }

    /// <summary>Puts the analytics package the runner found back in place.</summary>
    public void Dispose()
    {
        if (tap is not null && AnalyticsPackage.instance == tap)
        {
            AnalyticsPackage.instance = tap.Inner;
        }

        tap = null;
    }

    private static float MatchSeconds(PL_MainController mc) =>
        mc.levelsController.endGameTimer.Exists() ? mc.levelsController.endGameTimer.maxTimeValue : Scene.PelmoraScene.MatchSeconds;

    private MatchOutcome Verdict()
    {
        if (tap?.LastResult is int result)
        {
            return result == IAnalyticsPackage.Win ? MatchOutcome.Win : MatchOutcome.Loss;
        }

        // No report reached us (no analytics component): a win is what moved the progress on.
        return current!.levelsController.currentLevel > levelAtStart ? MatchOutcome.Win : MatchOutcome.Loss;
    }

    private void Record(MatchOutcome outcome)
    {
        PL_MainController? mc = CurrentMain;
        int level = levelAtStart;
        float seconds = gameFrames * FrameSeconds;
        string rank = "#?";
        int[] crowds = [];
        if (mc is not null)
        {
            if (level < 0)
            {
                level = mc.levelsController.currentLevel;
            }

            if (mc.analytics.Exists())
            {
                seconds = mc.analytics.playTime;
            }

            rank = Rank(mc);
            crowds = Crowds(mc);
        }

        var result = new MatchResult(results.Count + 1, Math.Max(level, 0), outcome, seconds, rank, crowds);
        results.Add(result);
        options.OnResult?.Invoke(result);
    }

    // One front per game scene: it keeps the scene's windows once found.
    private GameFront FrontOf(PL_MainController mc) => front is { } f && f.Main == mc ? f : front = new GameFront(mc);

    private string Rank(PL_MainController mc)
    {
        PL_UIWindow_GameOver? window = FrontOf(mc).GameOverWindow;
        if (window is { isOpened: true } && window.rankLabel.Exists() && window.rankLabel.text.Length > 0)
        {
            return window.rankLabel.text;
        }

        PL_UI_GroupsRanks? board = mc.uiController.Exists() && mc.uiController.window_Game.Exists() ? mc.uiController.window_Game.groupsRanks : null;
        if (board.Exists() && board.rows.Count > 0)
        {
            return "#" + (board.playerRank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return "#?";
    }

    private static int[] Crowds(PL_MainController mc)
    {
        if (!mc.groupsController.Exists())
        {
            return [];
        }

        List<PL_Group> groups = mc.groupsController.groups;
        int[] sizes = new int[groups.Count];
        for (int i = 0; i < groups.Count; i++)
        {
            sizes[i] = groups[i].persons.Count;
        }

        return sizes;
    }

    private void Next(bool reload)
    {
        finished = current;
        if (!IsDone)
        {
            bool continued = !reload && brain.Exists() && brain.TryContinue();
            if (!continued)
            {
                // No window to leave: load the scene anew, as continue would, without touching the progress.
                runtime.MakeCurrent();
                SceneLoader.LoadScene(PelmoraGame.SceneName, PelmoraGame.SceneName, true);
            }
        }

        current = null;
        BeginMatch();
    }

    private void BeginMatch()
    {
        frames = 0;
        gameFrames = 0;
        levelAtStart = -1;
        capFrames = (int)MathF.Ceiling(options.LoadSeconds / FrameSeconds);
        tap?.Clear();
    }
}
