using Korvel.Engine.Coroutines;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Input;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Engine.Resources;
using Korvel.Engine.Scenes;
using Korvel.Engine.Threading;

namespace Korvel.Engine;

/// <summary>Settings of a new runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the random source; a run with the same seed repeats exactly. Null: a fresh seed.</summary>
    public ulong? Seed { get; init; }

    /// <summary>The preference store; an in-memory one when null.</summary>
    public IPreferenceStore? Prefs { get; init; }

    /// <summary>Write log lines to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Keep log lines in memory (<see cref="Runtime.LogMemory"/>), for tests and checks.</summary>
    public bool KeepLog { get; init; } = true;

    /// <summary>Lanes of the work crew the systems share (1: all on the frame's thread); null: <see cref="WorkCrew.DefaultLaneCount"/>.</summary>
    public int? Threads { get; init; }
}

/// <summary>
/// One running engine: clocks, random source, log, scenes, systems, preference store and input. It
/// becomes the thread's current runtime when created; the static facades (Time, GameRandom, Log,
/// Prefs, Input) read the current one.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly Runtime? previous;
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly HookList updates = new(static b => b.updateSlot, static (b, s) => b.updateSlot = s);
    private readonly HookList lateUpdates = new(static b => b.lateUpdateSlot, static (b, s) => b.lateUpdateSlot = s);
    private readonly HookList fixedUpdates = new(static b => b.fixedUpdateSlot, static (b, s) => b.fixedUpdateSlot = s);
    private readonly int threads;
    private WorkCrew? crew;
    private double fixedAccumulator;
    private bool disposed;

    /// <summary>Creates a runtime and makes it the current one of this thread.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Seed = options.Seed ?? (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32;
        Random = new RandomSource(Seed);
        Logger = new Logger();
        if (options.LogToConsole)
        {
            Logger.Sinks.Add(new ConsoleLogSink());
        }

        if (options.KeepLog)
        {
            LogMemory = new MemoryLogSink();
            Logger.Sinks.Add(LogMemory);
        }

        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Resources = new ResourceRegistry();
        threads = options.Threads ?? WorkCrew.DefaultLaneCount;
        previous = current;
        current = this;
    }

    /// <summary>The runtime of this thread, or null.</summary>
    public static Runtime? Current => current;

    internal static Runtime Require() => current ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>The seed the random source started from.</summary>
    public ulong Seed { get; }

    /// <summary>The clocks.</summary>
    public Clock Clock { get; } = new();

    /// <summary>The one random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The log.</summary>
    public Logger Logger { get; }

    /// <summary>The lines logged so far, when kept.</summary>
    public MemoryLogSink? LogMemory { get; }

    /// <summary>The preference store, flushed at the end of each frame that changed it.</summary>
    public IPreferenceStore Prefs { get; set; }

    /// <summary>The scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Resources by path.</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>This frame's input, fed by the program or a test before each frame.</summary>
    public InputState Input { get; } = new();

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>
    /// The work crew for the systems' independent per-object work, shared by the runtimes with the same
    /// lane count; a call made while another runtime uses it runs on the calling thread.
    /// </summary>
    public WorkCrew Crew => crew ??= WorkCrew.Shared(threads);

    /// <summary>Makes this runtime the current one of this thread again.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>The runtime's one instance of a system, created and registered on first use.</summary>
    public T GetSystem<T>()
        where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out IEngineSystem? found))
        {
            return (T)found;
        }

        var system = new T();
        systemsByType[typeof(T)] = system;
        systems.Add(system);
        return system;
    }

    /// <summary>The system of type T if one was created.</summary>
    public T? FindSystem<T>()
        where T : class, IEngineSystem => systemsByType.TryGetValue(typeof(T), out IEngineSystem? s) ? (T)s : null;

    /// <summary>
    /// Puts the fixed steps back in step with the frames as at start-up: the next one comes once a whole
    /// fixed step of time has passed. What was carried between two steps is dropped, so a run reseeded
    /// here plays the same frames whatever ran before it.
    /// </summary>
    internal void RestartFixedSteps() => fixedAccumulator = 0;

    /// <summary>Runs frames of a fixed length (1/60 s unless given).</summary>
    public void AdvanceFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(deltaTime);
        }
    }

    /// <summary>Runs as many fixed-length frames as it takes to cover the seconds.</summary>
    public void AdvanceSeconds(float seconds, float deltaTime = 1f / 60f) => AdvanceFrames(FramesToCover(seconds, deltaTime), deltaTime);

    /// <summary>The fixed-length frames <see cref="AdvanceSeconds"/> runs to cover the seconds.</summary>
    public static int FramesToCover(float seconds, float deltaTime = 1f / 60f) => Math.Max((int)Math.Ceiling(seconds / deltaTime - 1e-4), 0);

    internal void Register(Behaviour b)
    {
        BehaviourTypeInfo info = b.Info;
        if (info.HasUpdate)
        {
            updates.Add(b);
        }

        if (info.HasLateUpdate)
        {
            lateUpdates.Add(b);
        }

        if (info.HasFixedUpdate)
        {
            fixedUpdates.Add(b);
        }

        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStarts.Add(b);
        }
    }

    internal void Unregister(Behaviour b)
    {
        // Most behaviours have one hook or none; the slots say which lists to leave.
        if (b.updateSlot >= 0)
        {
            updates.Remove(b);
        }

        if (b.lateUpdateSlot >= 0)
        {
            lateUpdates.Remove(b);
        }

        if (b.fixedUpdateSlot >= 0)
        {
            fixedUpdates.Remove(b);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyQueued)
        {
            return;
        }

        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Unloads every scene and flushes the preferences; the thread's previous runtime becomes current.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Runtime? before = current;
        current = this;
        try
        {
            Scenes.DestroyEverything();
            FlushPrefs();
        }
        finally
        {
            current = before == this ? previous : before;
        }
    }

    /// <summary>Writes pending preference changes now (also done at the end of each frame).</summary>
    public void FlushPrefs()
    {
        try
        {
            if (Prefs.IsDirty)
            {
                Prefs.Flush();
            }
        }
        catch (Exception e)
        {
            Log.Error("Saving preferences failed: " + e.Message);
        }
    }
}
