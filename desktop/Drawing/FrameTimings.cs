using System.Diagnostics;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Where the window's frames go, in milliseconds averaged over the last frames: the simulation (the
/// engine's frame), the drawing (until the frame is handed over) and the swap (the hand-over itself,
/// waiting for vertical sync or the frame cap, and with a software renderer much of the rasterising).
/// </summary>
internal sealed class FrameTimings
{
    private const int Window = 30;
    private readonly double[] simulation = new double[Window];
    private readonly double[] drawing = new double[Window];
    private readonly double[] swap = new double[Window];
    private long start;
    private long simulated;
    private long drawn;
    private long lastEnd;
    private int next;
    private int count;

    public double SimulationMs => Mean(simulation);

    public double DrawingMs => Mean(drawing);

    public double SwapMs => Mean(swap);

    /// <summary>The last frame's period, from the swap before it to its own (0 for the first frame).</summary>
    public double LastFrameMs { get; private set; }

    public double LastSimulationMs => simulation[(next + Window - 1) % Window];

    public double LastDrawingMs => drawing[(next + Window - 1) % Window];

    public double LastSwapMs => swap[(next + Window - 1) % Window];

    /// <summary>Before the engine's frame.</summary>
    public void FrameStarts() => start = Stopwatch.GetTimestamp();

    /// <summary>After the engine's frame, before drawing begins.</summary>
    public void Simulated() => simulated = Stopwatch.GetTimestamp();

    /// <summary>When everything is drawn, before the buffers are swapped.</summary>
    public void Drawn() => drawn = Stopwatch.GetTimestamp();

    /// <summary>After the swap: the frame is complete.</summary>
    public void Swapped()
    {
        long end = Stopwatch.GetTimestamp();
        simulation[next] = Stopwatch.GetElapsedTime(start, simulated).TotalMilliseconds;
        drawing[next] = Stopwatch.GetElapsedTime(simulated, drawn).TotalMilliseconds;
        swap[next] = Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds;
        LastFrameMs = lastEnd == 0 ? 0 : Stopwatch.GetElapsedTime(lastEnd, end).TotalMilliseconds;
        lastEnd = end;
        next = (next + 1) % Window;
        count = Math.Min(count + 1, Window);
    }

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
