/*
 * Checks NavMeshAgent and NavMeshObstacle as components: how they follow their object's transform
 * and enabled state, and how agents write their movement back. The constructor builds an
 * obstacle-free mesh on a fresh runtime, Agent places a walker on it, and the tests step frames
 * and read the transform. Path queries through NavMesh.CalculatePath show what an obstacle carves,
 * where two corners mean a straight line.
 */
using Korvel.Engine;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;

namespace Engine.Tests.Navigation;

public sealed class ComponentTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// Runs after rt is initialised, so the mesh is built with the runtime already in place.
    /// </summary>
    public ComponentTests() => NavMesh.Build(new NavMeshBuildSettings { agentRadius = NavArena.Radius });

    public void Dispose() => rt.Dispose();

    private static NavMeshAgent Agent(float x, float z)
    {
        var go = new GameObject("agent");
        // Placed before the component is added, so the agent joins the mesh at this point.
        go.transform.position = NavArena.At(x, z);
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        return agent;
    }

    [Fact]
    public void An_agent_moves_its_transform_on_the_floor_facing_where_it_goes()
    {
        NavMeshAgent agent = Agent(0f, 0f);
        // Lifted off the floor on purpose: the first assertion below wants Y back at exactly 0.
        agent.transform.position = new Vec3(0f, 0.7f, 0f);

        agent.SetDestination(NavArena.At(10f, 0f));
        rt.AdvanceSeconds(1f);

        Vec3 p = agent.transform.position;
        Assert.Equal(0f, p.Y);
        // One second at speed 5 covers at most 5 units, and less while the agent gets up to speed.
        Assert.InRange(p.X, 2f, 6f);
        Assert.True(Vec3.Dot(agent.transform.forward, Vec3.UnitX) > 0.99f);
        Assert.True(agent.hasPath);
        Assert.True(agent.velocity.X > 0f);
    }

    [Fact]
    public void A_tilt_given_to_a_walking_agent_is_undone_by_its_next_move()
    {
        NavMeshAgent agent = Agent(0f, 0f);
        // Fast enough to finish the quarter turn from +Z to +X within the half second below.
        agent.angularSpeed = 720f;
        agent.SetDestination(NavArena.At(20f, 0f));
        rt.AdvanceSeconds(0.5f);
        Vec3 before = agent.transform.position;

        // A roll about the way it walks leaves its facing, and so its turn, as they were.
        agent.transform.rotation = Quat.CreateFromAxisAngle(Vec3.UnitX, 0.5f) * agent.transform.rotation;
        agent.SetDestination(NavArena.At(20f, 0f));
        rt.AdvanceFrames(2);

        Assert.True(agent.transform.position.X > before.X);
        // The roll of 0.5 radians had brought the Y of the up axis down to cos 0.5, about 0.88;
        // upright again means 1.
        Assert.True(MathF.Abs(Vec3.Transform(Vec3.UnitY, agent.transform.rotation).Y - 1f) < 1e-5f);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_forgets_its_destination()
    {
        NavMeshAgent agent = Agent(0f, 0f);
        agent.SetDestination(NavArena.At(10f, 0f));
        rt.AdvanceFrames(10);
        Vec3 stoppedAt = agent.transform.position;

        agent.enabled = false;
        rt.AdvanceSeconds(1f);

        Assert.Equal(stoppedAt, agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        // While disabled the agent is out of the crowd, so the call is refused and the agent count
        // is 0.
        Assert.False(agent.SetDestination(NavArena.At(-10f, 0f)));
        Assert.Equal(0, NavigationSystem.Current.agentCount);

        agent.enabled = true;
        // A full second with the agent enabled again: had the old destination survived, it would
        // walk off and the position check would fail.
        rt.AdvanceSeconds(1f);

        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        Assert.Equal(stoppedAt, agent.transform.position);
    }

    [Fact]
    public void An_agent_moved_by_its_transform_walks_on_from_there()
    {
        NavMeshAgent agent = Agent(0f, 0f);
        agent.SetDestination(NavArena.At(10f, 0f));
        rt.AdvanceFrames(5);

        agent.transform.position = NavArena.At(20f, 5f);
        // The destination is not given again, so it has to survive the jump. From (20, 5) to (10,
        // 0) is about 11.2 units, or 2.3 s at speed 5, which leaves time for speeding up.
        rt.AdvanceSeconds(3f);

        Assert.Equal(10f, agent.transform.position.X, 0.05f);
        Assert.Equal(0f, agent.transform.position.Z, 0.05f);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void An_obstacle_carves_where_its_object_lies_while_enabled()
    {
        var path = new NavMeshPath();
        var crate = new GameObject("crate");
        crate.transform.position = NavArena.At(0f, 0f);
        // The scale gives a footprint of 3 by 3, the same as the NavArena.Box used for the
        // clearance check.
        crate.transform.localScale = new Vec3(3f, 1f, 3f);
        NavMeshObstacle obstacle = crate.AddComponent<NavMeshObstacle>();

        // No frame has run since the component was added, so adding it must carve at once.
        // Disabling it below is also checked without a frame; only the move needs one.
        NavMesh.CalculatePath(NavArena.At(0f, -10f), NavArena.At(0f, 10f), path);
        Assert.True(path.cornerCount >= 3);
        Assert.True(NavArena.MinClearance(NavArena.Box(0f, 0f, 3f, 3f), path.corners) >= NavArena.Radius - 1e-3f);

        // Moved aside, after the navigation step has followed it.
        crate.transform.position = NavArena.At(8f, 0f);
        rt.AdvanceFrames(1);
        NavMesh.CalculatePath(NavArena.At(0f, -10f), NavArena.At(0f, 10f), path);
        // At x 8 the crate reaches from 6.5 to 9.5, or from 6 to 10 with the agent radius, so the
        // line at x 0 is clear.
        Assert.Equal(2, path.cornerCount);
        NavMesh.CalculatePath(NavArena.At(8f, -10f), NavArena.At(8f, 10f), path);
        Assert.True(path.cornerCount >= 3);

        obstacle.enabled = false;
        NavMesh.CalculatePath(NavArena.At(8f, -10f), NavArena.At(8f, 10f), path);
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void A_copied_agent_keeps_its_settings_and_joins_on_its_own()
    {
        NavMeshAgent original = Agent(0f, 0f);
        original.radius = 0.3f;
        original.stoppingDistance = 0.5f;

        // The copy starts on the very spot of the original; opposite destinations take the two
        // apart.
        NavMeshAgent copy = EngineObject.Instantiate(original.gameObject).GetComponent<NavMeshAgent>()!;
        copy.SetDestination(NavArena.At(-10f, 0f));
        original.SetDestination(NavArena.At(10f, 0f));
        rt.AdvanceSeconds(4f);

        Assert.Equal(5f, copy.speed);
        Assert.Equal(0.3f, copy.radius);
        Assert.Equal(2, NavigationSystem.Current.agentCount);
        // The copied stoppingDistance of 0.5 ends the walk to -10 at -9.5.
        Assert.Equal(-9.5f, copy.transform.position.X, 0.06f);
        Assert.Equal(9.5f, original.transform.position.X, 0.06f);
    }
}
