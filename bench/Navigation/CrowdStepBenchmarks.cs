using BenchmarkDotNet.Attributes;
using Korvel.Engine.Navigation;
using Korvel.Engine.Threading;

namespace Korvel.Bench.Navigation;

/// <summary>
/// One frame of a crowd: every agent gets a destination (half a point near where it already heads,
/// half a random one anywhere), then the world steps 1/60 s, alone or on a crew's lanes.
/// </summary>
[MemoryDiagnoser]
public class CrowdStepBenchmarks
{
    private const int RandomPoints = 1 << 16;

    private NavWorld world = null!;
    private WorkCrew? crew;
    private int[] handles = null!;
    private Vec3[] heading = null!;
    private Vec3[] randomPoints = null!;
    private Vec2[] nudges = null!;
    private int cursor;

    /// <summary>Number of agents on the arena.</summary>
    [Params(250, 1000, 2000)]
    public int Agents { get; set; }

    /// <summary>Lanes of the work crew the step is shared among (1: no crew).</summary>
    [Params(1, 4)]
    public int Lanes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        crew = Lanes > 1 ? WorkCrew.Shared(Lanes) : null;
        var random = new Random(12345);
        world = NavBenchArena.Build(0, random);
        handles = new int[Agents];
        heading = new Vec3[Agents];
        var settings = new NavAgentSettings { speed = 5f, acceleration = 20f, angularSpeed = 360f, radius = 0.4f };
        for (int i = 0; i < Agents; i++)
        {
            Vec3 at = NavBenchArena.RandomPoint(random, 29f);
            handles[i] = world.AddAgent(at, settings);
            heading[i] = NavBenchArena.RandomPoint(random, 29f);
        }

        randomPoints = new Vec3[RandomPoints];
        nudges = new Vec2[RandomPoints];
        for (int i = 0; i < RandomPoints; i++)
        {
            randomPoints[i] = NavBenchArena.RandomPoint(random, 30f);
            nudges[i] = new Vec2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.3f;
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < handles.Length; i++)
        {
            int k = cursor++ & (RandomPoints - 1);
            if ((i & 1) == 0)
            {
                Vec3 h = heading[i];
                Vec2 n = nudges[k];
                heading[i] = new Vec3(Math.Clamp(h.X + n.X, -29f, 29f), 0f, Math.Clamp(h.Z + n.Y, -29f, 29f));
            }
            else
            {
                heading[i] = randomPoints[k];
            }

            world.SetDestination(handles[i], heading[i]);
        }

        world.Step(1f / 60f, crew);
    }
}
