using System.Numerics;
using Korvel.Engine;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Collecting a frame for a later draw: whichever thread owns the scene at the end of its frame walks the
/// registry into this renderer's batches with <see cref="CollectFrame"/>, and the window's thread hands
/// them to OpenGL with <see cref="DrawCollected"/> while the scene has moved on. Two renderers take turns,
/// so one frame is collected while the one before is drawn.
/// </summary>
internal sealed partial class WorldRenderer
{
    private bool collected;

    /// <summary>
    /// Collects the frame on the calling thread, which must own the scene; the next <see cref="DrawCollected"/>
    /// hands it to OpenGL without reading the scene again.
    /// </summary>
    public void CollectFrame(Runtime runtime, in ViewSettings view, int cullingMask, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        collected = false;

        // What the walk reads through the engine's facades is the current runtime's, per thread.
        runtime.MakeCurrent();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Collect(runtime, view, cullingMask, screen);
            collected = true;
        }
        finally
        {
            LastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>A renderer for the other half of the turns: it draws with this one's shaders and shares its looks, whose trails run across frames.</summary>
    public WorldRenderer Sibling() => new(this);
}
