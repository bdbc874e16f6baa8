using System.Numerics;
using Korvel.Desktop.Platform;
using Korvel.Engine;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Collecting a frame ahead: right after the simulation the loop hands the frame to a thread of the
/// renderer's, which walks the registry while the loop draws the frame's interface, and waits for it
/// with <see cref="FinishCollect"/> before anything else touches the scene, so the walk sees what it
/// would have seen. <see cref="DrawCollected"/> then hands it to OpenGL.
/// </summary>
internal sealed partial class WorldRenderer
{
    private HandOffThread? aheadThread;
    private Runtime? aheadRuntime;
    private ViewSettings aheadView;
    private int aheadMask;
    private Vector2 aheadScreen;
    private bool aheadReady;
    private double aheadWaitMs;

    /// <summary>
    /// Starts collecting the frame on the renderer's own thread; nothing may touch the scene until
    /// <see cref="FinishCollect"/>. The next <see cref="DrawCollected"/> hands it to OpenGL.
    /// </summary>
    public void StartCollect(Runtime runtime, in ViewSettings view, int cullingMask, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FinishCollect();
        aheadThread ??= new HandOffThread("world collector", CollectAhead);
        aheadRuntime = runtime;
        aheadView = view;
        aheadMask = cullingMask;
        aheadScreen = screen;
        aheadReady = false;
        aheadThread.Start();
    }

    /// <summary>Waits for a collect started ahead, if one runs; after it the scene is the caller's again.</summary>
    public void FinishCollect()
    {
        if (aheadThread is not { Running: true })
        {
            return;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            aheadThread.Join();
        }
        finally
        {
            aheadWaitMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        aheadReady = true;
    }

    private void StopAhead() => aheadThread?.Dispose();

    // What the walk reads through the engine's facades is the current runtime's, per thread.
    private void CollectAhead()
    {
        aheadRuntime!.MakeCurrent();
        Collect(aheadRuntime, aheadView, aheadMask, aheadScreen);
    }
}
