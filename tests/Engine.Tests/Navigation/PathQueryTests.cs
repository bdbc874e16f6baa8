/*
 * Checks path finding and point sampling on a navigation world that each test builds from a few
 * obstacles. A test passes a start, a target and a reusable path object to the query, then reads
 * status, corners and corner count from that object. Expected coordinates follow from one rule:
 * obstacles grow, and the arena shrinks, by the agent radius of 0.5. Only x and z vary, as the
 * points are given on a plane.
 */
using Korvel.Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class PathQueryTests
{
    /// <summary>
    /// The box arguments begin with centre x, centre z, size x and size z, so the first box is a
    /// wall with x in [-0.5, 0.5] and z in [-10, 10]. Each shape lies across the line between start
    /// and target, which forces a detour.
    /// </summary>
    public static TheoryData<NavObstacleShape> Obstacles => new()
    {
        NavArena.Box(0f, 0f, 1f, 20f),
        NavArena.Box(0f, 0f, 8f, 3f, 30f),
        NavObstacleShape.Circle(Vec3.Zero, 4f),
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_path_around_an_obstacle_keeps_an_agent_radius_from_it(NavObstacleShape obstacle)
    {
        NavWorld world = NavArena.Build(obstacle);
        var path = new NavMeshPath();

        Assert.True(world.CalculatePath(NavArena.At(-12f, 1f), NavArena.At(12f, -1f), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.cornerCount >= 3);
        Assert.Equal(NavArena.At(-12f, 1f), path.corners[0]);
        Assert.Equal(NavArena.At(12f, -1f), path.corners[path.cornerCount - 1]);
        // Clearance is measured along the whole corner list, with 1e-3 allowed for float rounding
        // where the path touches the grown outline.
        Assert.True(NavArena.MinClearance(obstacle, path.corners) >= NavArena.Radius - 1e-3f);
    }

    [Fact]
    public void The_path_around_a_wall_is_the_short_one_over_its_nearer_end()
    {
        // Wall x in [-0.5, 0.5], z in [-10, 6]; corners sit a radius out from its upper end.
        NavWorld world = NavArena.Build(NavArena.Box(0f, -2f, 1f, 16f));
        var path = new NavMeshPath();

        world.CalculatePath(NavArena.At(-5f, 0f), NavArena.At(5f, 0f), path);

        // From (-5, 0) to the grown corner (-1, 6.5) is 4 across and 6.5 up, the far side mirrors
        // it, and 2 joins the corners: about 17.26 in total. The upper bound leaves 1% for corners
        // set slightly further out.
        float shortest = (2f * MathF.Sqrt((4f * 4f) + (6.5f * 6.5f))) + 2f;
        Assert.Equal(4, path.cornerCount);
        Assert.InRange(NavArena.Length(path.corners), shortest, shortest * 1.01f);
        Assert.True(path.corners[1].Z > 6f && path.corners[2].Z > 6f);
    }

    [Fact]
    public void A_start_pressed_against_a_wall_still_finds_the_way_around()
    {
        // The wall's grown face is at x = -1; the start sits just outside it.
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 1f, 20f));
        var path = new NavMeshPath();

        // Both points lie on the same side of the wall, so the line along its face is clear and
        // needs just start and end.
        Assert.True(world.CalculatePath(NavArena.At(-1.002f, 3f), NavArena.At(-1.002f, -3f), path));
        Assert.Equal(2, path.cornerCount);
        // The same path object is filled again, so the four corners counted below must replace the
        // earlier two: start, two wall corners, end.
        Assert.True(world.CalculatePath(NavArena.At(-1.002f, 3f), NavArena.At(5f, 3f), path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(4, path.cornerCount);
    }

    [Fact]
    public void A_clear_line_gives_two_corners()
    {
        // Grown by the radius, the box reaches z = 1.5, well below the line at z = 5.
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 2f, 2f));
        var path = new NavMeshPath();

        Assert.True(world.CalculatePath(NavArena.At(-10f, 5f), NavArena.At(10f, 5f), path));

        Assert.Equal(2, path.cornerCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    /// <summary>
    /// The point (0, 4) is inside the box, whose top face at 5 grows to 5.5, nearer than any other
    /// side. The point (40, 0) is beyond the arena, whose walkable area ends at 29.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f, 5.5f)]
    [InlineData(40f, 0f, 29.5f, 0f)]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_walkable_point(float tx, float tz, float ex, float ez)
    {
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 10f, 10f));
        var path = new NavMeshPath();

        // A partial path still returns true, so callers must read the status to learn whether the
        // target was reached.
        Assert.True(world.CalculatePath(NavArena.At(0f, -20f), NavArena.At(tx, tz), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Vec3 end = path.corners[path.cornerCount - 1];
        Assert.Equal(ex, end.X, 0.01f);
        Assert.Equal(ez, end.Z, 0.01f);
    }

    [Fact]
    public void A_target_walled_in_gives_a_partial_path_that_ends_outside_the_walls()
    {
        // A closed square of walls around (20, 20), 8 wide inside.
        NavWorld world = NavArena.Build(
            NavArena.Box(20f, 15.5f, 10f, 1f),
            NavArena.Box(20f, 24.5f, 10f, 1f),
            NavArena.Box(15.5f, 20f, 1f, 10f),
            NavArena.Box(24.5f, 20f, 1f, 10f));
        var path = new NavMeshPath();

        Assert.True(world.CalculatePath(NavArena.At(-20f, -20f), NavArena.At(20f, 20f), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Vec3 end = path.corners[path.cornerCount - 1];
        // The larger of the two axis distances measures how far out a point is from a square. The
        // walls' outer faces are 5 from the centre and grow to 5.5, while the inside ends at 3.5.
        float fromCentre = MathF.Max(MathF.Abs(end.X - 20f), MathF.Abs(end.Z - 20f));
        Assert.InRange(fromCentre, 5.5f, 6.5f);
    }

    /// <summary>
    /// From (1, 4) the nearest walkable point is 1.5 away, so a reach of 10 finds it and a reach of
    /// 1 does not. A point that is already walkable is returned unchanged even with a reach of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 10f, true, 1f, 5.5f)]
    [InlineData(1f, 4f, 1f, false, 0f, 0f)]
    [InlineData(-31f, 10f, 2f, true, -29.5f, 10f)]
    [InlineData(8f, 8f, 0f, true, 8f, 8f)]
    public void Sampling_finds_the_nearest_walkable_point_within_reach(float x, float z, float reach, bool found, float ex, float ez)
    {
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 10f, 10f));

        Assert.Equal(found, world.SamplePosition(NavArena.At(x, z), out NavMeshHit hit, reach));

        Assert.Equal(found, hit.hit);
        if (found)
        {
            Assert.Equal(ex, hit.position.X, 0.01f);
            Assert.Equal(ez, hit.position.Z, 0.01f);
            Assert.Equal(Vec3.Distance(NavArena.At(x, z), hit.position), hit.distance, 0.001f);
        }
    }

    /// <summary>
    /// One start is inside the box and the other outside the arena. Unlike a target, a start is not
    /// moved to the nearest walkable point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 0f)]
    public void A_start_off_the_walkable_area_gives_no_path(float x, float z)
    {
        NavWorld world = NavArena.Build(NavArena.Box(0f, 0f, 6f, 6f));
        var path = new NavMeshPath();

        Assert.False(world.CalculatePath(NavArena.At(x, z), NavArena.At(10f, 10f), path));

        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
    }
}
