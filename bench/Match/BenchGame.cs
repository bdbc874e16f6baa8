using Korvel.Engine;
using Korvel.Pelmora;

namespace Korvel.Bench.Match;

/// <summary>The game registered with a quiet runtime, on one of the benchmark level folders.</summary>
public static class BenchGame
{
    /// <summary>A runtime with the game on "Standard" (about 150 persons) or "Stress" (2,000), matches an hour long.</summary>
    public static Runtime Create(string level) => MatchBench.Open(level, 7);
}
