namespace Korvel.Engine;

/// <summary>A runtime's clocks; read through <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>Seconds between fixed steps; 0.02 unless set.</summary>
    public float fixedDeltaTime = 0.02f;

    /// <summary>Longest scaled frame time counted, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime = 1f / 3f;

    /// <summary>Scale of game time against real time; 0 stops the game clock.</summary>
    public float timeScale = 1f;

    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal int frameCount;
    internal bool inFixedStep;
}

/// <summary>Static access to the current runtime's clocks, as game code expects.</summary>
public static class Time
{
    private static Clock C => Runtime.Current?.Clock ?? throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime * (C.timeScale > 0 ? 1f : 0f) : C.deltaTime;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float unscaledDeltaTime => C.unscaledDeltaTime;

    /// <summary>Seconds between fixed steps.</summary>
    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static float time => (float)C.time;

    /// <summary>Real seconds since the runtime started.</summary>
    public static float unscaledTime => (float)C.unscaledTime;

    /// <summary>Real seconds since the runtime started.</summary>
    public static float realtimeSinceStartup => (float)C.unscaledTime;

    /// <summary>Scale of game time; 0 pauses it.</summary>
    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Frames begun since the runtime started; 1 during the first frame.</summary>
    public static int frameCount => C.frameCount;

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public static bool inFixedTimeStep => C.inFixedStep;
}
