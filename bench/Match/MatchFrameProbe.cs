using System.Diagnostics;
using System.Globalization;
using Korvel.Engine;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Match;

/// <summary>
/// Times every frame of a match from its first frame on, which a BenchmarkDotNet median hides: the
/// first frames, the spikes of a wave of deaths, and the bytes each frame allocates. Only frames of a
/// running match count: when the match ends before enough frames were timed, the same match is started
/// again, untimed, and timing goes on from its first frame.
/// Run: <c>dotnet run -c Release --project bench -- match-frames [level|persons] [frames] [seed]</c>.
/// </summary>
internal static class MatchFrameProbe
{
    private const int FirstFrames = 200;

    public static void Run(string[] args)
    {
        string level = args.Length > 0 ? args[0] : "Stress";
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        ulong seed = args.Length > 2 ? ulong.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        using Runtime runtime = int.TryParse(level, CultureInfo.InvariantCulture, out int persons)
            ? MatchBench.OpenWithPersons(persons, seed)
            : MatchBench.Open(level, seed);

        // A warm-up match first, so the timed one measures the game rather than the JIT.
        MatchBench.StartMatch(runtime, seed, 0.1f);
        runtime.AdvanceFrames(1200);
        PL_MainController mc = MatchBench.StartMatch(runtime, seed, 0.1f);

        var ms = new double[frames];
        var bytes = new long[frames];
        int matches = 1;
        int firstMatchFrames = 0;
        for (int i = 0; i < frames;)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(1f / 60f);
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (mc.gameState.state != GameStateEnum.Game)
            {
                // The frame that ended the match opened the game-over window: not a match frame.
                firstMatchFrames = matches == 1 ? i : firstMatchFrames;
                matches++;
                mc = MatchBench.StartMatch(runtime, seed, 0.1f);
                continue;
            }

            ms[i] = elapsed;
            bytes[i] = allocated;
            i++;
        }

        Report(level, ms, bytes, matches, matches == 1 ? frames : firstMatchFrames);
    }

    private static void Report(string level, double[] ms, long[] bytes, int matches, int firstMatchFrames)
    {
        int first = Math.Min(FirstFrames, firstMatchFrames / 2);
        double[] sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double firstMean = Mean(ms, 0, first);
        double restMean = Mean(ms, first, firstMatchFrames);
        (long total, long worst, int allocating) = Bytes(bytes, bytes.Length);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "{0}: {1} match frames in {2} match(es) of {3} frames  median {4:F3} ms  p95 {5:F3}  p99 {6:F3}  max {7:F3}", level, ms.Length, matches, firstMatchFrames, median, Pct(sorted, 0.95), Pct(sorted, 0.99), sorted[^1]));
        Console.WriteLine(string.Format(c, "  first {0} frames of the match mean {1:F3} ms, the rest of it {2:F3} ms", first, firstMean, restMean));
        Console.WriteLine(string.Format(c, "  allocated {0:F0} B a frame on average, {1} B at most, in {2} of {3} frames", (double)total / bytes.Length, worst, allocating, bytes.Length));
    }

    private static (long Total, long Worst, int Allocating) Bytes(long[] bytes, int frames)
    {
        long total = 0;
        long worst = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            total += bytes[i];
            worst = Math.Max(worst, bytes[i]);
            allocating += bytes[i] > 0 ? 1 : 0;
        }

        return (total, worst, allocating);
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static double Mean(double[] v, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += v[i];
        }

        return sum / Math.Max(1, to - from);
    }
}
