using Korvel.Engine;

namespace Korvel.Utility;

/// <summary>
/// The frame rate the program is asked to run at, per runtime. The program compares <see cref="version"/> with
/// the one it applied last and, when it changed, caps its loop at <see cref="value"/> (0: its own default).
/// </summary>
public sealed class TargetFrameRate : IEngineSystem
{
    /// <summary>The current runtime's setting; null when no runtime runs.</summary>
    public static TargetFrameRate? current => Runtime.Current?.GetSystem<TargetFrameRate>();

    /// <summary>Frames per second asked for; 0 (the program's default) until set.</summary>
    public int value { get; private set; }

    /// <summary>Grows by one with every <see cref="Set"/>.</summary>
    public int version { get; private set; }

    /// <summary>Asks for a frame rate; 0 or less goes back to the program's default.</summary>
    public void Set(int fps)
    {
        value = Math.Max(fps, 0);
        version++;
    }
}
