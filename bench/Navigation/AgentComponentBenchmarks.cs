using BenchmarkDotNet.Attributes;
using Korvel.Engine;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.Threading;

namespace Korvel.Bench.Navigation;

/// <summary>
/// The navigation phase of a frame with agent components: destinations set through the components
/// as the game does (half nudged, half random), then the system's step with its transform reads and
/// writes. The difference to <see cref="CrowdStepBenchmarks"/> is the cost of the scene objects.
/// </summary>
[MemoryDiagnoser]
public class AgentComponentBenchmarks
{
    private const int RandomPoints = 1 << 16;

    private Runtime runtime = null!;
    private NavigationSystem system = null!;
    private NavMeshAgent[] agents = null!;
    private Vec3[] heading = null!;
    private Vec3[] randomPoints = null!;
    private int cursor;

    /// <summary>Number of agent components.</summary>
    [Params(2000)]
    public int Agents { get; set; }

    /// <summary>Lanes of the work crew the step is shared among (1: no crew).</summary>
    [Params(1, 4)]
    public int Lanes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        var random = new Random(12345);
        system = runtime.GetSystem<NavigationSystem>();
        system.crew = WorkCrew.Shared(Lanes);
        var settings = new NavMeshBuildSettings { agentRadius = 0.4f };
        settings.obstacles.Add(NavObstacleShape.Box(new Vec3(-14f, 0f, 12f), new Vec3(10f, 1f, 2f)));
        settings.obstacles.Add(NavObstacleShape.Box(new Vec3(14f, 0f, -12f), new Vec3(7f, 1f, 3f), 30f));
        settings.obstacles.Add(NavObstacleShape.Circle(new Vec3(12f, 0f, 14f), 3f));
        settings.obstacles.Add(NavObstacleShape.Circle(new Vec3(-12f, 0f, -14f), 2.5f));
        system.Build(settings);
        agents = new NavMeshAgent[Agents];
        heading = new Vec3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.position = NavBenchArena.RandomPoint(random, 29f);
            NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 5f;
            agent.acceleration = 20f;
            agent.radius = 0.4f;
            agents[i] = agent;
            heading[i] = NavBenchArena.RandomPoint(random, 29f);
        }

        randomPoints = new Vec3[RandomPoints];
        for (int i = 0; i < RandomPoints; i++)
        {
            randomPoints[i] = NavBenchArena.RandomPoint(random, 30f);
        }

        for (int i = 0; i < 120; i++)
        {
            NavigationPhase();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void NavigationPhase()
    {
        runtime.MakeCurrent();
        for (int i = 0; i < agents.Length; i++)
        {
            int k = cursor++ & (RandomPoints - 1);
            heading[i] = (i & 1) == 0 ? heading[i] + (randomPoints[k] * 0.005f) : randomPoints[k];
            agents[i].SetDestination(heading[i]);
        }

        system.OnNavigation(1f / 60f);
    }
}
