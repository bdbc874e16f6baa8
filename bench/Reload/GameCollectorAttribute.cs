using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Korvel.Bench.Reload;

/// <summary>
/// Runs a benchmark's jobs with the game's collector (desktop/GameRuntime.props): four server heaps,
/// none in the background, not adapting their number. BenchmarkDotNet's own processes would otherwise
/// use its defaults, and a reload's cost is mostly the collector's.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class GameCollectorAttribute : JobMutatorConfigBaseAttribute
{
    public GameCollectorAttribute()
        : base(Job.Default
            .WithGcServer(true)
            .WithGcConcurrent(false)
            .WithHeapCount(4)
            .WithNoAffinitize(true)
            .WithEnvironmentVariable("DOTNET_GCDynamicAdaptationMode", "0"))
    {
    }
}
