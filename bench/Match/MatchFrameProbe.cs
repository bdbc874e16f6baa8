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
/// again, untimed, and timing goes on from its first frame. As every start plays the same match, the
/// frames are timed in several passes, and each frame's fastest pass is its cost without the
/// machine's noise (another process, a core taken away), which a shared machine adds to any one pass.
/// Run: <c>dotnet run -c Release --project bench -- match-frames [level|persons] [frames] [seed] [passes]</c>.
/// </summary>
internal static class MatchFrameProbe
{
    private const int FirstFrames = 200;

    // Each pass starts timing this soon after the stick is first held.
    private const float ProbeStartSeconds = 0.1f;

    public static void Run(string[] args)
    {
        string level = args.Length > 0 ? args[0] : "Stress";
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800;
        ulong seed = args.Length > 2 ? ulong.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        int passes = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        using Runtime runtime = int.TryParse(level, CultureInfo.InvariantCulture, out int persons)
            ? MatchBench.OpenWithPersons(persons, seed)
            : MatchBench.Open(level, seed);

        // A warm-up match first, so the timed one measures the game rather than the JIT.
        MatchBench.StartMatch(runtime, seed, ProbeStartSeconds);
        runtime.AdvanceFrames(1200);

        var ms = new double[passes][];
        var bytes = new long[frames];
        var alive = new int[frames];
        int matches = 0;
        int firstMatchFrames = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            ms[pass] = new double[frames];
            (matches, firstMatchFrames) = TimePass(runtime, seed, ms[pass], bytes, alive);
        }

        var fastest = new double[frames];
        var all = new double[frames * passes];
        for (int i = 0; i < frames; i++)
        {
            fastest[i] = double.MaxValue;
            for (int pass = 0; pass < passes; pass++)
            {
                fastest[i] = Math.Min(fastest[i], ms[pass][i]);
                all[(pass * frames) + i] = ms[pass][i];
            }
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "{0}: {1} match frames in {2} match(es), the first of {3} frames; {4} passes", level, frames, matches, firstMatchFrames, passes));
        Report("every pass", all, firstMatchFrames, passes);
        Report("fastest pass of each frame", fastest, firstMatchFrames, 1);

        // The frames the BenchmarkDotNet benchmark times: from a few seconds in, one iteration's worth.
        int benchFirst = MatchBench.FramesToStart(MatchFrameBenchmarkBase.SecondsIn) - MatchBench.FramesToStart(ProbeStartSeconds);
        int benchEnd = Math.Min(frames, benchFirst + MatchFrameBenchmarkBase.FramesAnIteration);
        if (benchEnd - benchFirst > 100)
        {
            Report(string.Format(c, "fastest pass, frames {0}-{1} (the benchmark's)", benchFirst, benchEnd - 1), fastest[benchFirst..benchEnd], 0, 1);
            ReportPerPerson(string.Format(c, "frames {0}-{1}", benchFirst, benchEnd - 1), fastest[benchFirst..benchEnd], alive[benchFirst..benchEnd]);
        }

        ReportPerPerson("the whole match", fastest, alive);
        int firstEnd = Math.Min(FirstFrames, firstMatchFrames / 2);
        ReportPerPerson(string.Format(c, "its first {0} frames", firstEnd), fastest[..firstEnd], alive[..firstEnd]);
        ReportPerPerson(string.Format(c, "frames {0}-{1}", firstEnd, firstMatchFrames - 1), fastest[firstEnd..firstMatchFrames], alive[firstEnd..firstMatchFrames]);

        (long total, long worst, int allocating) = Bytes(bytes, bytes.Length);
        Console.WriteLine(string.Format(c, "  allocated {0:F0} B a frame on average, {1} B at most, in {2} of {3} frames (each frame's most in any pass)", (double)total / bytes.Length, worst, allocating, bytes.Length));
    }

    private static (int Matches, int FirstMatchFrames) TimePass(Runtime runtime, ulong seed, double[] ms, long[] bytes, int[] alive)
    {
        PL_MainController mc = MatchBench.StartMatch(runtime, seed, ProbeStartSeconds);
        int matches = 1;
        int firstMatchFrames = ms.Length;
        for (int i = 0; i < ms.Length;)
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
                mc = MatchBench.StartMatch(runtime, seed, ProbeStartSeconds);
                continue;
            }

            ms[i] = elapsed;
            bytes[i] = Math.Max(bytes[i], allocated);
            alive[i] = MatchBench.PersonsAlive(mc);
            i++;
        }

        return (matches, firstMatchFrames);
    }

    private static void Report(string what, double[] ms, int firstMatchFrames, int passes)
    {
        double[] sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double p99 = Pct(sorted, 0.99);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "  {0}: median {1:F3} ms  p95 {2:F3}  p99 {3:F3} ({4:F2}x the median)  max {5:F3}", what, median, Pct(sorted, 0.95), p99, p99 / median, sorted[^1]));
        if (firstMatchFrames > 0)
        {
            // The first frames against the rest of the same match, in each pass alike.
            int frames = ms.Length / passes;
            int first = Math.Min(FirstFrames, firstMatchFrames / 2);
            double firstSum = 0;
            double restSum = 0;
            for (int pass = 0; pass < passes; pass++)
            {
                firstSum += Mean(ms, pass * frames, (pass * frames) + first);
                restSum += Mean(ms, (pass * frames) + first, (pass * frames) + firstMatchFrames);
            }

            Console.WriteLine(string.Format(c, "    first {0} frames of the match mean {1:F3} ms, the rest of it {2:F3} ms", first, firstSum / passes, restSum / passes));
        }
    }

    // A match halves its persons as it goes: each frame's cost over the persons it had is comparable
    // between early and late frames, and between sizes of crowd.
    private static void ReportPerPerson(string what, double[] ms, int[] alive)
    {
        var perPerson = new double[ms.Length];
        double persons = 0;
        for (int i = 0; i < ms.Length; i++)
        {
            perPerson[i] = 1000.0 * ms[i] / Math.Max(1, alive[i]);
            persons += alive[i];
        }

        Array.Sort(perPerson);
        double median = perPerson[perPerson.Length / 2];
        double p99 = Pct(perPerson, 0.99);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  fastest pass, {0}, a live person: {1:F0} persons on average, median {2:F3} us  p99 {3:F3} ({4:F2}x the median)", what, persons / ms.Length, median, p99, p99 / median));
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
