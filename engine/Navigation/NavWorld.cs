namespace Korvel.Engine.Navigation;

// Why obstacles as polygons and paths over a visibility graph, not a grid:
// a level is one flat rectangle with a handful of static shapes and a few dozen carving ones.
// Growing every shape by the agent radius turns the floor into "rectangle minus convex polygons"
// for agent centres, so a point test is a bucket lookup and a line-of-sight test is a clip of the
// segment against the few polygons whose bounds it crosses (a fraction of a microsecond with four
// obstacles). Shortest paths among convex polygons bend only at polygon corners, so A* runs over
// one node per corner (tens of nodes, not the tens of thousands of a 0.25-unit grid) and yields
// the taut path at once, with no zig-zag to pull straight. A carving change rebuilds the polygons
// and the graph (quadratic in corners, well under a millisecond for a few dozen items), and that
// happens only when an item lands or is picked up. Agents keep apart through a spatial hash that
// is rebuilt every step by a counting sort, and every per-agent datum lives in one struct array.

/// <summary>
/// A level's navigation: the walkable area (a floor rectangle minus static and carving obstacles),
/// path queries on it, and the agents that walk it. Needs no scene objects; the engine's
/// <c>NavigationSystem</c> drives one per runtime. Not thread safe; deterministic.
/// </summary>
public sealed partial class NavWorld
{
    /// <summary>Most corners an agent keeps of its path; a longer path is walked in pieces.</summary>
    internal const int MaxAgentCorners = 16;

    /// <summary>How far past the built agent radius a query start or target may lie and still count as on the area.</summary>
    private const float QueryTolerance = 0.05f;

    private readonly NavObstacleSet set = new();
    private readonly NavGraph graph = new();
    private readonly List<Vec2> scratchCorners = new(MaxAgentCorners * 2);

    private Vec2[] staticFootprints = new Vec2[32];
    private int[] staticFootprintStart = new int[9];
    private int staticCount;

    private Vec2 floorMin;
    private Vec2 floorMax;
    private float floorY;
    private float agentRadius;
    private float snapDistance = 1f;
    private bool built;
    private bool obstaclesDirty = true;
    private int obstacleVersion;

    /// <summary>Whether <see cref="Build"/> has run; before it nothing is walkable.</summary>
    public bool isBuilt => built;

    /// <summary>Height of the floor agents walk on, from the last build.</summary>
    public float floorHeight => floorY;

    /// <summary>Radius the walkable area was built for, in world units.</summary>
    public float builtAgentRadius => agentRadius;

    /// <summary>
    /// Builds the walkable area for a level from its floor and static obstacles. Agents already in
    /// the world are placed again (on the area if they are within the snap distance of it) and
    /// keep their destinations; carving obstacles stay.
    /// </summary>
    public void Build(NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.floorSize.X > 0f) || !(settings.floorSize.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "The floor needs a positive width and depth.");
        }

        if (!(settings.agentRadius >= 0f) || settings.agentRadius * 2f >= MathF.Min(settings.floorSize.X, settings.floorSize.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "The agent radius must be zero or more and leave some floor.");
        }

        var center = new Vec2(settings.floorCenter.X, settings.floorCenter.Z);
        floorMin = center - (settings.floorSize * 0.5f);
        floorMax = center + (settings.floorSize * 0.5f);
        floorY = settings.floorCenter.Y;
        agentRadius = settings.agentRadius;
        snapDistance = MathF.Max(settings.snapDistance, 0f);

        staticCount = 0;
        Span<Vec2> footprint = stackalloc Vec2[NavGeometry.MaxFootprintVertices];
        List<NavObstacleShape> shapes = settings.obstacles;
        for (int i = 0; i < shapes.Count; i++)
        {
            int n = shapes[i].WriteFootprint(footprint);
            AddStaticFootprint(footprint[..n]);
        }

        built = true;
        obstaclesDirty = true;
        EnsureObstacles();
        PlaceAllAgents();
    }

    /// <summary>
    /// Computes a path on the floor from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="path"/> (heights ignored, corners at floor height). False, and an invalid
    /// path, when <paramref name="from"/> is off the walkable area by more than the built agent
    /// radius; a target that cannot be reached gives a partial path to the nearest point that can.
    /// </summary>
    public bool CalculatePath(Vec3 from, Vec3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!built)
        {
            return false;
        }

        EnsureObstacles();
        float tolerance = agentRadius + QueryTolerance;
        Vec2 start = NavGeometry.Flat(from);
        if (!set.IsFree(start))
        {
            if (!set.Nearest(start, out Vec2 snapped) || Vec2.DistanceSquared(snapped, start) > tolerance * tolerance)
            {
                return false;
            }

            start = snapped;
        }

        Vec2 wanted = NavGeometry.Flat(to);
        if (!set.Nearest(wanted, out Vec2 goal))
        {
            return false;
        }

        bool reached = FindCorners(start, goal, scratchCorners);
        List<Vec3> output = path.Writable;
        for (int i = 0; i < scratchCorners.Count; i++)
        {
            Vec2 c = scratchCorners[i];
            output.Add(new Vec3(c.X, floorY, c.Y));
        }

        bool onTarget = reached && Vec2.DistanceSquared(goal, wanted) <= tolerance * tolerance;
        path.status = onTarget ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> (height ignored), if one lies within
    /// <paramref name="maxDistance"/> world units on the floor plane.
    /// </summary>
    public bool SamplePosition(Vec3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!built)
        {
            return false;
        }

        EnsureObstacles();
        Vec2 p = NavGeometry.Flat(source);
        if (!set.Nearest(p, out Vec2 found))
        {
            return false;
        }

        float distance = Vec2.Distance(found, p);
        if (distance > maxDistance)
        {
            return false;
        }

        hit.position = new Vec3(found.X, floorY, found.Y);
        hit.distance = distance;
        hit.hit = true;
        return true;
    }

    /// <summary>Whether an agent centre may stand at <paramref name="point"/> (height ignored).</summary>
    public bool IsWalkable(Vec3 point)
    {
        if (!built)
        {
            return false;
        }

        EnsureObstacles();
        return set.IsFree(NavGeometry.Flat(point));
    }

    /// <summary>Whether an agent can walk the straight line between two walkable points (heights ignored).</summary>
    public bool IsStraightLineClear(Vec3 from, Vec3 to)
    {
        if (!built)
        {
            return false;
        }

        EnsureObstacles();
        Vec2 a = NavGeometry.Flat(from), b = NavGeometry.Flat(to);
        return set.InArea(a, NavObstacleSet.SegmentTolerance) && set.InArea(b, NavObstacleSet.SegmentTolerance) && set.SegmentClear(a, b);
    }

    /// <summary>Corners from a free start to a free goal: the straight line when clear, else A*; false when unreachable.</summary>
    private bool FindCorners(Vec2 start, Vec2 goal, List<Vec2> corners)
    {
        if (set.SegmentClear(start, goal))
        {
            corners.Clear();
            corners.Add(start);
            corners.Add(goal);
            return true;
        }

        return graph.FindPath(set, start, goal, corners);
    }

    private void AddStaticFootprint(ReadOnlySpan<Vec2> footprint)
    {
        if (staticCount + 2 > staticFootprintStart.Length)
        {
            Array.Resize(ref staticFootprintStart, staticFootprintStart.Length * 2);
        }

        int start = staticFootprintStart[staticCount];
        if (start + footprint.Length > staticFootprints.Length)
        {
            Array.Resize(ref staticFootprints, Math.Max(start + footprint.Length, staticFootprints.Length * 2));
        }

        footprint.CopyTo(staticFootprints.AsSpan(start));
        staticCount++;
        staticFootprintStart[staticCount] = start + footprint.Length;
    }

    /// <summary>Rebuilds polygons and graph after a build or a carving change, and moves agents the change buried.</summary>
    private void EnsureObstacles()
    {
        if (!obstaclesDirty || !built)
        {
            return;
        }

        obstaclesDirty = false;
        obstacleVersion++;
        set.Reset(floorMin + new Vec2(agentRadius), floorMax - new Vec2(agentRadius));
        for (int i = 0; i < staticCount; i++)
        {
            int start = staticFootprintStart[i];
            set.Add(staticFootprints.AsSpan(start, staticFootprintStart[i + 1] - start), agentRadius);
        }

        AddCarvingPolygons();
        set.Finish();
        graph.Build(set);
        ResolveBuriedAgents();
    }
}
