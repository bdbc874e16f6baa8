using BenchmarkDotNet.Attributes;
using Korvel.Engine;

namespace Korvel.Bench.Match;

/// <summary>
/// A match frame on the stress arena with its scattered crowd at 150 to 5,000 persons, so the cost per
/// person can be read across sizes: the median divided by the persons alive over the timed frames, which
/// the setup prints, as each size plays its own match with its own deaths.
/// Run alone: <c>dotnet run -c Release --project bench -- --filter *MatchGrowthBenchmarks*</c>.
/// </summary>
public class MatchGrowthBenchmarks : MatchFrameBenchmarkBase
{
    /// <summary>Persons scattered over the arena at the start of the match.</summary>
    [Params(150, 500, 1000, 2000, 5000)]
    public int Persons { get; set; } = 150;

    /// <inheritdoc />
    protected override Runtime Open(ulong seed) => MatchBench.OpenWithPersons(Persons, seed);
}
