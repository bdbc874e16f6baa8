using System.Numerics;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Prefs;
using Korvel.Engine.Rendering;

namespace Korvel.Desktop;

/// <summary>
/// One run of the game: the engine runtime with its preference file, the game's scene loaded, and the
/// frame step. Nothing here touches the window, so the headless and windowed loops share it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    // A fault that repeats every frame is logged once and then every this many times.
    private const int RepeatedErrorInterval = 600;

    // Faults come from the simulation's thread and the window loop's alike.
    private readonly Lock reportLock = new();
    private string? lastError;
    private StreamWriter? soundLog;
    private int lastErrorRepeats;
    private bool disposed;

    private readonly DataFolderLock? folderLock;
    private readonly FileLogSink? logFile;

    private GameSession(Runtime runtime, string dataFolder, Platform.DisplaySettings settings, DataFolderLock? folderLock, FileLogSink? logFile)
    {
        Runtime = runtime;
        DataFolderPath = dataFolder;
        Settings = settings;
        this.folderLock = folderLock;
        this.logFile = logFile;
    }

    /// <summary>The player's settings file and what of it the window applies.</summary>
    public Platform.DisplaySettings Settings { get; }

    public Runtime Runtime { get; }

    public string DataFolderPath { get; }

    /// <summary>The level files' provider, once the game is registered.</summary>
    public GameLevels? Levels { get; private set; }

    /// <summary>The level that could not be loaded, or null.</summary>
    public LevelFaultInfo? LevelFault => Levels?.Fault;

    /// <summary>
    /// Creates the runtime, sets up the analytics package, registers the game (and loads its scene unless
    /// a batch runner will). Throws IOException or
    /// UnauthorizedAccessException when the data folder cannot be made; faults of the game are logged.
    /// </summary>
    public static GameSession Open(ProgramOptions options, bool loadScene = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        string folder = DataFolder.Resolve(options.DataDir);
        FileLogSink? logFile = OpenLogFile(folder);
        DataFolderLock? folderLock = null;
        bool inUse;
        FilePreferenceStore prefs;
        using (logFile is null ? null : Log.AlsoWithoutRuntime(logFile))
        {
            try
            {
                folderLock = DataFolderLock.TryTake(folder);
                inUse = folderLock is null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot hold the lock file cannot hold saves either; the store reports that.
                Log.Warning($"Could not lock the data folder '{folder}': {e.Message}");
                inUse = false;
            }

            prefs = new FilePreferenceStore(folder) { SavingDisabled = inUse };
        }

        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Prefs = prefs, KeepLog = false });
        if (logFile is not null)
        {
            runtime.Logger.Sinks.Add(logFile);
        }

        runtime.Input.screenSize = new Vec2(options.Width, options.Height);
        var session = new GameSession(runtime, folder, Platform.DisplaySettings.Load(folder, options, inUse), folderLock, logFile);
        if (inUse)
        {
            Log.Warning($"The data folder '{folder}' is in use by another copy of the game: this one plays on without saving progress or settings.");
        }

        if (options.DebugLog)
        {
            Log.Info($"pelmora: seed {runtime.Seed}, data folder {folder}");
        }

        session.OpenSoundLog(options.SoundLog);
        try
        {
            // The package is per thread, like the runtime; the loop runs on this one.
            GameBindings.UseAnalyticsFile(options.NoAnalytics ? null : folder);
            Platform.LibraryServices.InstallAds(options.Headless, options.NoAds);
            string? levels = options.LevelsDir is null ? null : Path.GetFullPath(options.LevelsDir);
            session.Levels = GameBindings.RegisterGame(runtime, options.DebugLog, levels, options.MatchSeconds);
            if (loadScene)
            {
                runtime.Scenes.LoadScene(GameBindings.SceneName);
            }
        }
        catch (Exception e)
        {
            session.Report(e);
        }

        return session;
    }

    // The log counts sounds in any case; with a file it also writes a line per sound.
    private void OpenSoundLog(string? path)
    {
        if (path is null)
        {
            return;
        }

        try
        {
            soundLog = new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"pelmora: --sound-log: cannot write '{path}': {e.Message}");
        }

        Runtime.AudioLog = new Korvel.Engine.Audio.AudioEventLog(soundLog);
    }

    private static FileLogSink? OpenLogFile(string folder)
    {
        try
        {
            return FileLogSink.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("pelmora: no log file in '" + folder + "': " + e.Message);
            return null;
        }
    }

    /// <summary>Runs one engine frame; a fault that escapes it is logged and the loop goes on.</summary>
    public void Frame(float deltaTime)
    {
        Runtime.MakeCurrent();
        try
        {
            Runtime.Frame(deltaTime);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>The interface's scene pieces, canvas placement and layout.</summary>
    public InterfaceSystem Interface { get; } = new();

    /// <summary>Fits the cameras and the canvases to a screen of that many pixels; a fault is logged.</summary>
    public void ApplyScreen(Vector2 pixels)
    {
        ApplyAspect(pixels.Y > 0f ? pixels.X / pixels.Y : 16f / 9f);
        try
        {
            Interface.Update(Runtime, pixels);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>Gives every enabled camera the window's aspect ratio.</summary>
    public void ApplyAspect(float aspect)
    {
        Runtime.MakeCurrent();
        IReadOnlyList<Camera> cameras = Runtime.GetSystem<RenderRegistry>().Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].aspect = aspect;
        }
    }

    /// <summary>The view to draw: the scene's main camera, else the default view over the arena.</summary>
    public ViewSettings View(float aspect)
    {
        Runtime.MakeCurrent();
        Camera? camera = Camera.main;
        return camera is null ? ViewSettings.Fallback(aspect) : ViewSettings.From(camera) with { Aspect = aspect };
    }

    /// <summary>The layers the main camera draws; every layer without one.</summary>
    public int CullingMask()
    {
        Runtime.MakeCurrent();
        return Camera.main?.cullingMask ?? -1;
    }

    /// <summary>The game's line for the developer overlay.</summary>
    public string DescribeState()
    {
        try
        {
            return GameBindings.DescribeGameState();
        }
        catch (Exception e)
        {
            Report(e);
            return "state: (error)";
        }
    }

    /// <summary>Logs a fault that escaped, quietening one that repeats every frame.</summary>
    public void Report(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        string key = e.GetType().FullName + ": " + e.Message;
        lock (reportLock)
        {
            if (key == lastError)
            {
                lastErrorRepeats++;
                if (lastErrorRepeats % RepeatedErrorInterval != 0)
                {
                    return;
                }
            }
            else
            {
                lastError = key;
                lastErrorRepeats = 0;
            }
        }

        try
        {
            Log.Exception(e);
        }
        catch (Exception logFault)
        {
            Console.Error.WriteLine("pelmora: " + key + " (logging failed: " + logFault.Message + ")");
        }
    }

    /// <summary>Unloads the scenes and writes the preferences.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            Runtime.Dispose();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("pelmora: shutting down the engine failed: " + e);
        }

        soundLog?.Dispose();
        logFile?.Dispose();
        folderLock?.Dispose();
    }
}
