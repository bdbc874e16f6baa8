using System.Globalization;
using System.Text;

namespace Korvel.Desktop.Drawing;

/// <summary>
/// Every frame of a run's matches kept for <c>--frame-stats</c>: the frame's whole period (swap to swap), its
/// simulation, drawing, swap and wait for the simulation, and what the world renderer sent to the graphics
/// card; summarised once at exit. The lists grow by doubling, so recording allocates only now and then.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<Sample> samples = new(4096);
    private long allocatedBefore = -1;

    public int Count => samples.Count;

    public void Add(FrameTimings timings, World.WorldRenderer world)
    {
        World.GpuCounters gpu = world.Counters;

        // Every thread's allocations since the last frame recorded; the list's own growth is counted in the frame after it.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        double bytes = allocatedBefore < 0 ? 0 : allocated - allocatedBefore;
        allocatedBefore = allocated;
        samples.Add(new Sample(
            timings.LastFrameMs, timings.LastSimulationMs, timings.LastDrawingMs, world.LastCollectMs, world.LastSubmitMs, timings.LastSwapMs, timings.LastWaitingMs,
            world.LastBodyCount, gpu.DrawCalls, gpu.VerticesUploaded, gpu.BytesUploaded / 1024.0, gpu.Triangles, bytes));
    }

    /// <summary>The lines printed at exit: mean, median and 95th percentile of each figure.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frame stats: {samples.Count} match frames");
        if (samples.Count == 0)
        {
            return text.AppendLine().ToString();
        }

        double meanFrame = Mean(s => s.Frame);
        text.Append(CultureInfo.InvariantCulture, $", {1000.0 / meanFrame:F1} fps from the mean frame").AppendLine();
        Line(text, "frame ms", s => s.Frame, 2);
        Line(text, "simulation ms", s => s.Simulation, 2);
        Line(text, "drawing ms", s => s.Drawing, 2);
        Line(text, " world collect ms", s => s.Collect, 2);
        Line(text, " world submit ms", s => s.Submit, 2);
        Line(text, "swap ms", s => s.Swap, 2);
        Line(text, "sim wait ms", s => s.Waiting, 2);
        Line(text, "persons drawn", s => s.Persons, 0);
        Line(text, "draw calls", s => s.DrawCalls, 0);
        Line(text, "vertices uploaded", s => s.Vertices, 0);
        Line(text, "KB uploaded", s => s.Kilobytes, 0);
        Line(text, "triangles drawn", s => s.Triangles, 0);
        Line(text, "bytes allocated", s => s.Allocated, 0);
        int allocating = 0;
        double most = 0;
        foreach (Sample s in samples)
        {
            allocating += s.Allocated > 0 ? 1 : 0;
            most = Math.Max(most, s.Allocated);
        }

        text.Append(CultureInfo.InvariantCulture, $"  {allocating} of {samples.Count} frames allocated, {most:F0} bytes at most").AppendLine();
        return text.ToString();
    }

    /// <summary>Writes every frame's figures as comma-separated lines, for a look at how a run went frame by frame.</summary>
    public void WriteFrames(string path)
    {
        var csv = new StringBuilder("frame_ms,simulation_ms,drawing_ms,collect_ms,submit_ms,swap_ms,sim_wait_ms,persons,triangles,bytes\n");
        foreach (Sample s in samples)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{s.Frame:F2},{s.Simulation:F2},{s.Drawing:F2},{s.Collect:F2},{s.Submit:F2},{s.Swap:F2},{s.Waiting:F2},{s.Persons},{s.Triangles},{s.Allocated}\n");
        }

        File.WriteAllText(path, csv.ToString());
    }

    private void Line(StringBuilder text, string name, Func<Sample, double> of, int decimals)
    {
        double[] sorted = new double[samples.Count];
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i] = of(samples[i]);
        }

        Array.Sort(sorted);
        string format = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        text.Append(CultureInfo.InvariantCulture, $"  {name,-18} mean {Mean(of).ToString(format, CultureInfo.InvariantCulture),10}")
            .Append(CultureInfo.InvariantCulture, $"  median {Percentile(sorted, 0.5).ToString(format, CultureInfo.InvariantCulture),10}")
            .Append(CultureInfo.InvariantCulture, $"  p95 {Percentile(sorted, 0.95).ToString(format, CultureInfo.InvariantCulture),10}")
            .AppendLine();
    }

    private double Mean(Func<Sample, double> of)
    {
        double sum = 0;
        foreach (Sample s in samples)
        {
            sum += of(s);
        }

        return sum / samples.Count;
    }

    // Nearest rank: the smallest value at least that share of the frames do not exceed.
    private static double Percentile(double[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];

    private readonly record struct Sample(double Frame, double Simulation, double Drawing, double Collect, double Submit, double Swap, double Waiting, double Persons, double DrawCalls, double Vertices, double Kilobytes, double Triangles, double Allocated);
}
