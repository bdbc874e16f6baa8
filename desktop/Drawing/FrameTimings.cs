using System.Diagnostics;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Where the window's frames go, in milliseconds averaged over the last frames: the simulation (the
/// engine's frame, on its own thread), the drawing (the loop's share: the interface, then handing the
/// world and the interface to OpenGL), the swap (showing the frame, which waits for vertical sync or the
/// frame cap, and with a software renderer for the rest of its rasterising) and the wait for the
/// simulation after that. The loop draws and shows a frame while the next one is simulated.
/// </summary>
internal sealed class FrameTimings
{
    private const int Window = 30;
    private readonly double[] simulation = new double[Window];
    private readonly double[] drawing = new double[Window];
    private readonly double[] swap = new double[Window];
    private readonly double[] waiting = new double[Window];
    private long lastEnd;
    private int next;
    private int count;

    public double SimulationMs => Mean(simulation);

    public double DrawingMs => Mean(drawing);

    public double SwapMs => Mean(swap);

    public double WaitingMs => Mean(waiting);

    /// <summary>The last frame's period, from the end of the frame before it to its own (0 for the first frame).</summary>
    public double LastFrameMs { get; private set; }

    public double LastSimulationMs => Last(simulation);

    public double LastDrawingMs => Last(drawing);

    public double LastSwapMs => Last(swap);

    public double LastWaitingMs => Last(waiting);

    /// <summary>Once a frame, when it is complete.</summary>
    public void Record(double simulationMs, double drawingMs, double swapMs, double waitingMs)
    {
        long end = Stopwatch.GetTimestamp();
        simulation[next] = simulationMs;
        drawing[next] = drawingMs;
        swap[next] = swapMs;
        waiting[next] = waitingMs;
        LastFrameMs = lastEnd == 0 ? 0 : Stopwatch.GetElapsedTime(lastEnd, end).TotalMilliseconds;
        lastEnd = end;
        next = (next + 1) % Window;
        count = Math.Min(count + 1, Window);
    }

    private double Last(double[] values) => values[(next + Window - 1) % Window];

    private double Mean(double[] values)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += values[i];
        }

        return count == 0 ? 0 : sum / count;
    }
}
