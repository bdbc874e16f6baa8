using System.Numerics;
using Korvel.Engine;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Collecting a frame ahead: right after the simulation the loop hands the frame to a thread of the
/// renderer's, which walks the registry while the loop shows the frame before (a swap that waits for the
/// rasteriser, or for the frame cap), and waits for it with <see cref="FinishCollect"/> before anything
/// else touches the scene, so the walk sees what it would have seen. <see cref="Draw"/> then uses it, or
/// collects again when the window was resized meanwhile.
/// </summary>
internal sealed partial class WorldRenderer
{
    private readonly SemaphoreSlim aheadStart = new(0);
    private readonly SemaphoreSlim aheadDone = new(0);
    private Thread? aheadThread;
    private Runtime? aheadRuntime;
    private ViewSettings aheadView;
    private int aheadMask;
    private Vector2 aheadScreen;
    private bool aheadRunning;
    private bool aheadReady;
    private double aheadWaitMs;
    private volatile bool aheadStopping;
    private Exception? aheadFailure;

    /// <summary>
    /// Starts collecting the frame on the renderer's own thread; nothing may touch the scene until
    /// <see cref="FinishCollect"/>. The next <see cref="Draw"/> with the same mask and screen uses it.
    /// </summary>
    public void StartCollect(Runtime runtime, in ViewSettings view, int cullingMask, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FinishCollect();
        if (aheadThread is null)
        {
            aheadThread = new Thread(CollectAhead) { IsBackground = true, Name = "world collector" };
            aheadThread.Start();
        }

        aheadRuntime = runtime;
        aheadView = view;
        aheadMask = cullingMask;
        aheadScreen = screen;
        aheadRunning = true;
        aheadStart.Release();
    }

    /// <summary>Waits for a collect started ahead, if one runs; after it the scene is the caller's again.</summary>
    public void FinishCollect()
    {
        if (!aheadRunning)
        {
            return;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        aheadDone.Wait();
        aheadWaitMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        aheadRunning = false;
        if (aheadFailure is { } e)
        {
            aheadFailure = null;
            throw new InvalidOperationException("Collecting the frame failed.", e);
        }

        aheadReady = true;
    }

    // True when a finished collect was made for this frame as it is now; it is used once.
    private bool TakeAhead(Runtime runtime, int cullingMask, Vector2 screen)
    {
        FinishCollect();
        bool usable = aheadReady && ReferenceEquals(aheadRuntime, runtime) && aheadMask == cullingMask && aheadScreen == screen;
        aheadReady = false;
        aheadRuntime = null;
        return usable;
    }

    private void StopAhead()
    {
        if (aheadRunning)
        {
            aheadDone.Wait();
            aheadRunning = false;
        }

        if (aheadThread is not null)
        {
            aheadStopping = true;
            aheadStart.Release();
            aheadThread.Join();
        }

        aheadStart.Dispose();
        aheadDone.Dispose();
    }

    private void CollectAhead()
    {
        while (true)
        {
            aheadStart.Wait();
            if (aheadStopping)
            {
                return;
            }

            try
            {
                // What the walk reads through the engine's facades is the current runtime's, per thread.
                aheadRuntime!.MakeCurrent();
                Collect(aheadRuntime, aheadView, aheadMask, aheadScreen);
            }
            catch (Exception e)
            {
                aheadFailure = e;
            }
            finally
            {
                aheadDone.Release();
            }
        }
    }
}
