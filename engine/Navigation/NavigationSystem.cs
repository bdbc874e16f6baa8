using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Navigation;

/// <summary>
/// The runtime's navigation: one <see cref="NavWorld"/>, the agent and obstacle components that
/// joined it, and the per-frame step (after Update and the coroutines). A level builds its walkable
/// area with <see cref="Build"/> once it is loaded; until then no agent is on the area.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly IndexedSet<NavMeshAgent> agents = new();
    private readonly IndexedSet<NavMeshObstacle> obstacles = new();

    /// <summary>Creates a system with nothing built; the runtime makes one through GetSystem.</summary>
    public NavigationSystem()
    {
    }

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static NavigationSystem Current => Runtime.Require().GetSystem<NavigationSystem>();

    /// <summary>The walkable area, path queries and agents; lives as long as the runtime.</summary>
    public NavWorld world { get; } = new();

    /// <summary>Number of agent components in the system (enabled on active objects).</summary>
    public int agentCount => agents.Count;

    /// <summary>Number of obstacle components in the system (enabled on active objects).</summary>
    public int obstacleCount => obstacles.Count;

    /// <summary>
    /// Builds the walkable area for a level: the floor rectangle minus the static obstacles. Call
    /// it when the level is loaded (again for the next level). Agents in the system are placed on
    /// the new area; carving obstacles stay.
    /// </summary>
    public void Build(NavMeshBuildSettings settings) => world.Build(settings);

    /// <inheritdoc cref="NavWorld.CalculatePath"/>
    public bool CalculatePath(Vec3 from, Vec3 to, NavMeshPath path) => world.CalculatePath(from, to, path);

    /// <inheritdoc cref="NavWorld.SamplePosition"/>
    public bool SamplePosition(Vec3 source, out NavMeshHit hit, float maxDistance) => world.SamplePosition(source, out hit, maxDistance);

    /// <inheritdoc />
    public void OnNavigation(float deltaTime)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            obstacles[i].Follow();
        }

        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].ReadTransform();
        }

        world.Step(deltaTime);
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].WriteTransform();
        }
    }

    internal void Add(NavMeshAgent agent) => agents.Add(agent);

    internal void Remove(NavMeshAgent agent) => agents.Remove(agent);

    internal void Add(NavMeshObstacle obstacle) => obstacles.Add(obstacle);

    internal void Remove(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);
}
