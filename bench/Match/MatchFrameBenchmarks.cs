using System.Globalization;
using BenchmarkDotNet.Attributes;
using Korvel.Engine;

namespace Korvel.Bench.Match;

/// <summary>
/// One frame of a whole match (persons, crowds, recruiting, bots, items, physics, navigation). Each
/// iteration starts the same seeded match afresh and measures frames a few seconds in, while the match
/// is still going: the setup takes the first seed from 7 on whose match lasts past the iteration.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[InvocationCount(FramesAnIteration)]
public abstract class MatchFrameBenchmarkBase
{
    /// <summary>How far into the match an iteration's frames begin.</summary>
    internal const float SecondsIn = 3f;

    /// <summary>The frames an iteration times.</summary>
    internal const int FramesAnIteration = 300;

    private const ulong FirstSeed = 7;

    private Runtime runtime = null!;
    private ulong seed;

    [GlobalSetup]
    public void Setup()
    {
        runtime = Open(FirstSeed);
        (seed, double alive) = MatchBench.LongMatch(runtime, FirstSeed, SecondsIn, FramesAnIteration);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "// the match of seed {0}, {1:F0} persons alive over an iteration's frames on average", seed, alive));
    }

    [IterationSetup]
    public void StartMatch() => MatchBench.StartMatch(runtime, seed, SecondsIn);

    [Benchmark]
    public void OneFrame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>The runtime on the level measured.</summary>
    protected abstract Runtime Open(ulong seed);
}

/// <summary>
/// A match frame on the standard level of about 150 persons and on the stress level of 2,000 (8 crowds).
/// Run alone: <c>dotnet run -c Release --project bench -- --filter *MatchFrameBenchmarks*</c>.
/// </summary>
public class MatchFrameBenchmarks : MatchFrameBenchmarkBase
{
    /// <summary>Which level folder: "Standard" (about 150 persons) or "Stress" (2,000).</summary>
    [Params("Standard", "Stress")]
    public string Level { get; set; } = "Standard";

    /// <inheritdoc />
    protected override Runtime Open(ulong seed) => MatchBench.Open(Level, seed);
}
