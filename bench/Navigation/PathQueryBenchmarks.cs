/*
 * Times path calculation over a fixed set of 1,000 start and end pairs. Setup builds the arena
 * from a seeded Random, collects the pairs and runs them once; QueryAll then replays the same
 * pairs on each call, reusing one path object for the results.
 */
using BenchmarkDotNet.Attributes;
using Korvel.Engine.Navigation;

namespace Korvel.Bench.Navigation;

/// <summary>Path queries whose straight line is blocked, so each one runs A* over the corner graph.</summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    private const int Queries = 1000;

    private NavWorld world = null!;
    private Vec3[] from = null!;
    private Vec3[] to = null!;
    private readonly NavMeshPath path = new();

    /// <summary>Carving items lying on the arena besides its four obstacles.</summary>
    [Params(0, 40)]
    public int CarvingItems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(777);
        world = NavBenchArena.Build(CarvingItems, random);
        from = new Vec3[Queries];
        to = new Vec3[Queries];
        // The index moves on only when a pair is accepted, so rejected draws are repeated until
        // both arrays are full.
        for (int i = 0; i < Queries;)
        {
            Vec3 a = NavBenchArena.RandomPoint(random, 29f);
            Vec3 b = NavBenchArena.RandomPoint(random, 29f);
            if (world.IsWalkable(a) && world.IsWalkable(b) && !world.IsStraightLineClear(a, b))
            {
                from[i] = a;
                to[i] = b;
                i++;
            }
        }

        QueryAll();
    }

    /// <summary>
    /// One call runs all 1,000 queries, so the reported figures are per query.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int QueryAll()
    {
        int corners = 0;
        for (int i = 0; i < Queries; i++)
        {
            world.CalculatePath(from[i], to[i], path);
            corners += path.cornerCount;
        }

        return corners;
    }
}
