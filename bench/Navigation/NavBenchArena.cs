/*
 * Builds the navigation world that benchmarks run on and draws random ground points for them; both
 * take the caller's Random, so a fixed seed and the same order of calls give the same arena and
 * points.
 */
using Korvel.Engine.Navigation;

namespace Korvel.Bench.Navigation;

/// <summary>The benchmark arena: 60 by 60 with four obstacles, optionally strewn with carving items.</summary>
internal static class NavBenchArena
{
    public static NavWorld Build(int carvingItems, Random random)
    {
        var settings = new NavMeshBuildSettings { agentRadius = 0.4f };
        settings.obstacles.Add(NavObstacleShape.Box(new Vec3(-14f, 0f, 12f), new Vec3(10f, 1f, 2f)));
        settings.obstacles.Add(NavObstacleShape.Box(new Vec3(14f, 0f, -12f), new Vec3(7f, 1f, 3f), 30f));
        settings.obstacles.Add(NavObstacleShape.Circle(new Vec3(12f, 0f, 14f), 3f));
        settings.obstacles.Add(NavObstacleShape.Circle(new Vec3(-12f, 0f, -14f), 2.5f));
        var world = new NavWorld();
        world.Build(settings);
        for (int i = 0; i < carvingItems; i++)
        {
            Vec3 at = RandomPoint(random, 27f);
            world.AddObstacle(NavObstacleShape.Box(at, new Vec3(0.8f + random.NextSingle(), 1f, 0.8f + random.NextSingle()), random.NextSingle() * 90f));
        }

        return world;
    }

    /// <summary>
    /// NextSingle lies in [0, 1), so x and z fall between -half and half: with half 29, a draw of
    /// 0.75 gives 14.5.
    /// </summary>
    public static Vec3 RandomPoint(Random random, float half) =>
        new((random.NextSingle() * 2f - 1f) * half, 0f, (random.NextSingle() * 2f - 1f) * half);
}
