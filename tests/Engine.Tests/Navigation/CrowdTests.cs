/*
 * Checks the crowd simulation of NavWorld directly, without game objects or a runtime. A test
 * builds an arena with NavArena, adds agents by handle, sets destinations and calls Step with a
 * fixed frame of 1/60 s, then reads positions, paths and search counts. Destinations and obstacle
 * changes are given before the Step that is to act on them. Clearances are measured by NavArena's
 * own geometry, so an error in the world's carving cannot hide itself.
 */
using Korvel.Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class CrowdTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void An_agent_walks_around_a_wall_and_has_no_path_once_there()
    {
        NavObstacleShape wall = NavArena.Box(0f, 0f, 1f, 20f);
        NavWorld world = NavArena.Build(wall);
        int agent = world.AddAgent(NavArena.At(-5f, 0f), new NavAgentSettings { speed = 5f });
        Vec3 goal = NavArena.At(5f, 0f);
        float closest = float.MaxValue;
        int frames = 0;

        // An agent has no path before its first step, so frame 0 is let through by hand. After
        // that the loop ends on arrival, or at 600 frames if the agent never gets there.
        for (; frames < 600 && (frames == 0 || world.HasPath(agent)); frames++)
        {
            world.SetDestination(agent, goal);
            world.Step(Frame);
            closest = MathF.Min(closest, NavArena.Clearance(wall, world.GetPosition(agent)));
        }

        Assert.False(world.HasPath(agent));
        Assert.True(Vec3.Distance(goal, world.GetPosition(agent)) <= 0.05f);
        // Holds the smallest distance to the wall over the whole walk, not just at the end; the
        // 1e-3 allows for rounding.
        Assert.True(closest >= NavArena.Radius - 1e-3f);
        // The lower bound is 240 frames, or 20 units at full speed. The straight line through the
        // wall is only 10 units, so a shortcut would fail here.
        Assert.InRange(frames, 5 * 60 * 24 / 30, 10 * 60); // about 24 units at 5 per second

        // The game hands the same point again every frame: the agent stays arrived.
        for (int i = 0; i < 30; i++)
        {
            world.SetDestination(agent, goal);
            world.Step(Frame);
        }

        Assert.False(world.HasPath(agent));
        Assert.Equal(0f, world.GetVelocity(agent).Length());
    }

    [Fact]
    public void A_destination_given_again_or_sliding_a_little_is_not_searched_again()
    {
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 1f, 10f));
        int agent = world.AddAgent(NavArena.At(-5f, 0f), new NavAgentSettings { speed = 2f });
        var path = new NavMeshPath();

        for (int frame = 0; frame < 60; frame++)
        {
            // The goal slides 0.02 a frame, 1.18 in all, while the agent is still on the near side
            // of the wall.
            world.SetDestination(agent, NavArena.At(5f, frame * 0.02f));
            world.Step(Frame);
        }

        Assert.Equal(1, world.searchCount);
        world.GetAgentPath(agent, path);
        // The single search does not mean a stale path: its last corner must be the newest
        // destination.
        Assert.Equal(NavArena.At(5f, 59 * 0.02f), path.corners[path.cornerCount - 1]);

        // A jump from z 1.18 to -4 is too far to count as sliding, so it costs a second search.
        world.SetDestination(agent, NavArena.At(5f, -4f));
        world.Step(Frame);
        Assert.Equal(2, world.searchCount);
    }

    [Fact]
    public void Agents_crowding_one_point_do_not_overlap()
    {
        NavWorld world = NavArena.Build(NavArena.Box(6f, 0f, 2f, 2f));
        var handles = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // Eight columns by five rows, 2.5 apart, so the agents begin well clear of each other.
            handles.Add(world.AddAgent(NavArena.At(-10f + (i % 8 * 2.5f), -10f + (i / 8 * 2.5f)), new NavAgentSettings { speed = 6f, radius = 0.4f }));
        }

        for (int frame = 0; frame < 8 * 60; frame++)
        {
            foreach (int h in handles)
            {
                // The point lies one unit from the box's near face at x 5, so the crowd has to
                // pack around it on limited floor.
                world.SetDestination(h, NavArena.At(4f, 0f));
            }

            world.Step(Frame);
        }

        float worst = float.MaxValue;
        for (int i = 0; i < handles.Count; i++)
        {
            Vec3 p = world.GetPosition(handles[i]);
            Assert.True(world.IsWalkable(p));
            // Without this the spacing check could pass simply because agents stayed far apart.
            Assert.True(Vec3.Distance(p, NavArena.At(4f, 0f)) < 6f);
            for (int j = i + 1; j < handles.Count; j++)
            {
                worst = MathF.Min(worst, Vec3.Distance(p, world.GetPosition(handles[j])));
            }
        }

        // Two agents of radius 0.4 touch at 0.8 between centres. A tenth of that is allowed as
        // squeeze, so the limit is 0.72.
        Assert.True(worst >= 0.8f * 0.9f, $"closest pair {worst}");
    }

    [Fact]
    public void Two_lines_meeting_head_on_get_past_each_other()
    {
        NavWorld world = NavArena.Build();
        var agents = new List<(int Handle, Vec3 Goal)>();
        for (int i = 0; i < 40; i++)
        {
            // The first 20 stand at x -10 and the rest at 10, with equal z, and each goal is the
            // mirrored x. So each agent has another coming straight at it.
            float x = i < 20 ? -10f : 10f;
            // One unit between neighbours leaves a gap of 0.2, too narrow for an agent 0.8 wide,
            // so the lines must loosen to let each other through.
            float z = -10f + (i % 20);
            agents.Add((world.AddAgent(NavArena.At(x, z), new NavAgentSettings { speed = 5f, acceleration = 20f, radius = 0.4f }), NavArena.At(-x, z)));
        }

        for (int frame = 0; frame < 20 * 60; frame++)
        {
            foreach ((int h, Vec3 goal) in agents)
            {
                world.SetDestination(h, goal);
            }

            world.Step(Frame);
        }

        int across = agents.Count(a => Vec3.Distance(world.GetPosition(a.Handle), a.Goal) < 1f);
        // The bare crossing takes 4 s of the 20 s given. Up to four agents may still be on their
        // way, as the test asks for flow and not for perfection.
        Assert.True(across >= 36, $"{across} of 40 got across");
    }

    [Fact]
    public void A_carving_obstacle_reroutes_and_its_removal_restores_the_straight_line()
    {
        NavWorld world = NavArena.Build();
        NavObstacleShape crate = NavArena.Box(0f, 0f, 3f, 3f);
        // Added switched off, so the first path must ignore it and have just a start and an end
        // corner.
        int obstacle = world.AddObstacle(crate, enabled: false);
        int agent = world.AddAgent(NavArena.At(0f, -12f), new NavAgentSettings { speed = 4f });
        var path = new NavMeshPath();
        world.SetDestination(agent, NavArena.At(0f, 12f));
        world.Step(Frame);
        world.GetAgentPath(agent, path);
        Assert.Equal(2, path.cornerCount);

        world.SetObstacleEnabled(obstacle, true);
        world.Step(Frame);

        // The destination was not set again: one step must reroute the agent by itself. The
        // CalculatePath call below checks the same for a fresh query.
        world.GetAgentPath(agent, path);
        Assert.True(path.cornerCount >= 3);
        Assert.True(NavArena.MinClearance(crate, path.corners) >= NavArena.Radius - 1e-3f);
        Assert.True(world.CalculatePath(NavArena.At(0f, -12f), NavArena.At(0f, 12f), path));
        Assert.True(path.cornerCount >= 3);

        world.SetObstacleEnabled(obstacle, false);
        world.Step(Frame);

        // Again without a new destination, the step must drop the detour the agent no longer
        // needs.
        world.GetAgentPath(agent, path);
        Assert.Equal(2, path.cornerCount);
        world.CalculatePath(NavArena.At(0f, -12f), NavArena.At(0f, 12f), path);
        Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void A_carving_obstacle_dropped_on_an_agent_pushes_it_out()
    {
        NavWorld world = NavArena.Build();
        int agent = world.AddAgent(NavArena.At(0.3f, 0f), new NavAgentSettings());

        world.AddObstacle(NavArena.Box(0f, 0f, 2f, 2f));
        world.Step(Frame);

        Assert.True(world.IsWalkable(world.GetPosition(agent)));
        // The box ends at x 1 and the agent radius adds 0.5. From x 0.3 the +X side is the nearest
        // way out, 1.2 away against 1.5 or more for the others, so the agent must leave there.
        Assert.True(world.GetPosition(agent).X >= 1.5f);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_stays_put()
    {
        NavWorld world = NavArena.Build();
        int agent = world.AddAgent(NavArena.At(0f, 0f), new NavAgentSettings());
        world.SetStopped(agent, true);
        world.SetDestination(agent, NavArena.At(10f, 0f));

        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
        }

        // Compared exactly: after 60 steps a stopped agent may not have drifted at all, although
        // it holds a path.
        Assert.Equal(NavArena.At(0f, 0f), world.GetPosition(agent));
        Assert.True(world.HasPath(agent));
    }

    [Fact]
    public void Two_identical_runs_end_in_identical_positions()
    {
        // Compares the arrays element by element with no tolerance, so a last-bit difference in
        // one position fails.
        Assert.Equal(Run(), Run());
    }

    private static Vec3[] Run()
    {
        NavWorld world = NavArena.Build(NavArena.Box(10f, 10f, 6f, 2f, 20f), NavObstacleShape.Circle(NavArena.At(-10f, -8f), 3f));
        int crate = world.AddObstacle(NavArena.Box(0f, 0f, 2f, 2f));
        var random = new Random(7);
        var handles = new int[150];
        for (int i = 0; i < handles.Length; i++)
        {
            // Speeds are whole numbers from 3 to 6, so agents overtake and crowd each other.
            handles[i] = world.AddAgent(NavArena.At(random.Next(-28, 28), random.Next(-28, 28)), new NavAgentSettings { speed = 3f + random.Next(4) });
        }

        for (int frame = 0; frame < 300; frame++)
        {
            if (frame % 40 == 0)
            {
                world.SetObstacleEnabled(crate, frame % 80 == 0);
            }

            for (int i = 0; i < handles.Length; i++)
            {
                // Agents outside the every-third group draw two random numbers each frame, even
                // when the goal is not used. Moving the draw into the condition below would change
                // the scene, though both runs would still agree.
                Vec3 target = i % 3 == 0 ? NavArena.At(frame * 0.05f, 0f) : NavArena.At(random.Next(-30, 30), random.Next(-30, 30));
                // Every third agent follows a point that creeps from x 0 to about 15, out of the
                // crate's place; the others get a new goal once in 60 frames, all at the same
                // time.
                if (i % 3 == 0 || frame % 60 == 0)
                {
                    world.SetDestination(handles[i], target);
                }
            }

            world.Step(Frame);
        }

        return handles.Select(world.GetPosition).ToArray();
    }
}
