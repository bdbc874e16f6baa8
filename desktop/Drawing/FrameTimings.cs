using System.Diagnostics;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Where the window's frames go, in milliseconds averaged over the last frames: the simulation (the
/// engine's frame), the swap (showing the frame drawn before, which waits for vertical sync or the frame
/// cap, and with a software renderer for the rest of its rasterising) and the drawing (until the frame is
/// handed to OpenGL). The loop shows a frame after simulating the next, so that a software renderer's
/// threads rasterise it while the simulation runs.
/// </summary>
internal sealed class FrameTimings
{
    private const int Window = 30;
    private readonly double[] simulation = new double[Window];
    private readonly double[] drawing = new double[Window];
    private readonly double[] swap = new double[Window];
    private long start;
    private long simulated;
    private long shown;
    private long lastEnd;
    private int next;
    private int count;

    public double SimulationMs => Mean(simulation);

    public double DrawingMs => Mean(drawing);

    public double SwapMs => Mean(swap);

    /// <summary>The last frame's period, from the end of the frame before it to its own (0 for the first frame).</summary>
    public double LastFrameMs { get; private set; }

    public double LastSimulationMs => simulation[(next + Window - 1) % Window];

    public double LastDrawingMs => drawing[(next + Window - 1) % Window];

    public double LastSwapMs => swap[(next + Window - 1) % Window];

    /// <summary>Before the engine's frame.</summary>
    public void FrameStarts() => start = Stopwatch.GetTimestamp();

    /// <summary>After the engine's frame.</summary>
    public void Simulated()
    {
        simulated = Stopwatch.GetTimestamp();
        shown = simulated;
    }

    /// <summary>After the frame drawn before was shown (the swap), before this one is drawn.</summary>
    public void Shown() => shown = Stopwatch.GetTimestamp();

    /// <summary>When everything is drawn and handed over: the frame is complete.</summary>
    public void Drawn()
    {
        long end = Stopwatch.GetTimestamp();
        simulation[next] = Stopwatch.GetElapsedTime(start, simulated).TotalMilliseconds;
        swap[next] = Stopwatch.GetElapsedTime(simulated, shown).TotalMilliseconds;
        drawing[next] = Stopwatch.GetElapsedTime(shown, end).TotalMilliseconds;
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
