using Korvel.Engine.Threading;

namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>A destination closer than this to the last one given is the same one.</summary>
    private const float SameDestination = 1e-3f;

    /// <summary>
    /// A destination within this of where the last search aimed keeps the path's corners when their
    /// last one still sees it; farther drift searches again, so the turns cannot go stale.
    /// </summary>
    private const float SmallMove = 1.5f;

    /// <summary>The end of a path counts as reached this close, whatever the stopping distance.</summary>
    private const float ArriveDistance = 0.05f;

    /// <summary>Within this of an inner corner the agent looks for the one after it and cuts across.</summary>
    private const float CornerLookAhead = 1f;

    /// <summary>Sideways step, as a share of the overlap, for an oncoming neighbour ahead (keep right).</summary>
    private const float SideStep = 2f;

    /// <summary>Number of graph searches agents have made (tests check that re-planning stays rare).</summary>
    internal int searchCount;

    /// <summary>
    /// Advances every agent by <paramref name="deltaTime"/> seconds: plans pending paths, steers,
    /// keeps neighbours apart and keeps everyone on the walkable area. Agents are walked in a fixed
    /// order, so equal inputs give equal results. Nothing moves for a delta of zero or less.
    /// </summary>
    public void Step(float deltaTime) => Step(deltaTime, null);

    /// <summary>
    /// <see cref="Step(float)"/> with the agents' pushes and moves shared among the lanes of
    /// <paramref name="crew"/> (null: all on the calling thread). An agent's move reads only its own
    /// state and where the others meant to go, so the result is the same with any number of lanes.
    /// </summary>
    public void Step(float deltaTime, WorkCrew? crew)
    {
        EnsureObstacles();
        if (!built || !(deltaTime > 0f))
        {
            return;
        }

        float maxRadius = 0f;
        for (int i = 0; i < liveAgents; i++)
        {
            ref AgentState a = ref agents[i];
            a.next = a.position;
            a.push = Vec2.Zero;
            if ((a.flags & AgentFlags.OnMesh) == 0)
            {
                continue;
            }

            maxRadius = MathF.Max(maxRadius, a.radius);
            if ((a.flags & AgentFlags.HasPath) != 0 && a.pathVersion != obstacleVersion)
            {
                a.flags |= AgentFlags.Pending;
            }

            if ((a.flags & AgentFlags.Pending) != 0)
            {
                Plan(ref a, i);
            }

            Steer(ref a, i, deltaTime);
        }

        // The grid holds a copy of where everyone meant to go, so an agent may move as soon as its
        // own push is known: separation and the move are one pass.
        stepDelta = deltaTime;
        stepMaxRadius = maxRadius;
        if (maxRadius > 0f)
        {
            BuildGrid(2f * maxRadius);
        }

        if (crew is null)
        {
            MoveRange(0, liveAgents);
        }
        else
        {
            crew.For(liveAgents, AgentsPerChunk, moveJob);
        }
    }

    /// <summary>Moves the agents of [start, end) where they steered and were pushed, kept on the walkable area.</summary>
    private void MoveRange(int start, int end)
    {
        float deltaTime = stepDelta;
        float inverseDelta = 1f / deltaTime;
        float maxRadius = stepMaxRadius;
        for (int i = start; i < end; i++)
        {
            ref AgentState a = ref agents[i];
            if ((a.flags & AgentFlags.OnMesh) == 0)
            {
                continue;
            }

            if (maxRadius > 0f && !(a.radius <= 0f))
            {
                a.push = Push(ref a, i, maxRadius);
            }

            Vec2 intended = a.next + a.push;
            Vec2 p = intended;
            if (!set.Resolve(ref p))
            {
                p = a.position;
            }

            if (p != intended)
            {
                CheckLegAfterContact(ref a, i, p);
            }

            // Only the part of the actual move that goes the way the agent steered is kept as
            // velocity: being pushed by a neighbour or a wall slows it but gives it no momentum.
            Vec2 moved = (p - a.position) * inverseDelta;
            float steered = a.velocity.Length();
            if (steered > 1e-6f)
            {
                Vec2 direction = a.velocity / steered;
                a.velocity = direction * Math.Clamp(Vec2.Dot(moved, direction), 0f, steered);
            }

            a.position = p;
            Turn(ref a, deltaTime);
            UpdateProgress(ref a, i);
        }
    }

    /// <summary>
    /// An agent that was pushed against an obstacle or the floor's edge may have been shoved where
    /// its next corner is out of sight; then it searches again rather than press on into the wall.
    /// </summary>
    private void CheckLegAfterContact(ref AgentState a, int dense, Vec2 p)
    {
        if ((a.flags & (AgentFlags.HasPath | AgentFlags.Pending)) != AgentFlags.HasPath)
        {
            return;
        }

        if (!set.SegmentClear(p, agentCorners[(dense * MaxAgentCorners) + a.cornerIndex]))
        {
            a.flags |= AgentFlags.Pending | AgentFlags.Blocked;
        }
    }

    /// <summary>Plans the path to the requested destination as cheaply as the situation allows.</summary>
    private void Plan(ref AgentState a, int dense)
    {
        bool blocked = (a.flags & AgentFlags.Blocked) != 0;
        a.flags &= ~(AgentFlags.Pending | AgentFlags.Blocked);
        if (!set.Nearest(a.requested, out Vec2 goal))
        {
            a.flags &= ~(AgentFlags.HasPath | AgentFlags.Truncated);
            a.status = NavMeshPathStatus.PathInvalid;
            a.cornerCount = 0;
            return;
        }

        float tolerance = agentRadius + QueryTolerance;
        bool offTarget = Vec2.DistanceSquared(goal, a.requested) > tolerance * tolerance;
        Span<Vec2> corners = agentCorners.AsSpan(dense * MaxAgentCorners, MaxAgentCorners);
        bool reached = true;
        if (set.SegmentClear(a.position, goal))
        {
            corners[0] = a.position;
            corners[1] = goal;
            a.cornerCount = 2;
            a.cornerIndex = 1;
            a.flags &= ~AgentFlags.Truncated;
        }
        else if (!blocked
            && (a.flags & (AgentFlags.HasPath | AgentFlags.Truncated)) == AgentFlags.HasPath
            && a.pathVersion == obstacleVersion
            && a.cornerCount >= 3
            && a.cornerIndex < a.cornerCount - 1
            && Vec2.DistanceSquared(a.requested, a.planned) <= SmallMove * SmallMove
            && set.SegmentClear(corners[a.cornerCount - 2], goal))
        {
            // The destination slid a little and the last leg still sees it: keep the turns.
            corners[a.cornerCount - 1] = goal;
            a.target = goal;
            a.status = offTarget ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
            a.remaining = RemainingFrom(ref a, dense);
            return;
        }
        else
        {
            searchCount++;
            reached = graph.FindPath(set, a.position, goal, scratchCorners);
            int n = scratchCorners.Count;
            bool truncated = n > MaxAgentCorners;
            if (truncated)
            {
                n = MaxAgentCorners;
            }

            for (int k = 0; k < n; k++)
            {
                corners[k] = scratchCorners[k];
            }

            a.cornerCount = n;
            a.cornerIndex = 1;
            a.flags = truncated ? a.flags | AgentFlags.Truncated : a.flags & ~AgentFlags.Truncated;
        }

        a.planned = a.requested;
        a.pathVersion = obstacleVersion;
        a.target = corners[a.cornerCount - 1];
        a.status = reached && !offTarget ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        if (a.cornerCount >= 2)
        {
            a.flags |= AgentFlags.HasPath;
            a.remaining = RemainingFrom(ref a, dense);
        }
        else
        {
            a.flags &= ~AgentFlags.HasPath;
            a.remaining = 0f;
        }
    }

    /// <summary>Picks the corner to head for and changes the velocity toward it within the acceleration.</summary>
    private void Steer(ref AgentState a, int dense, float deltaTime)
    {
        Vec2 desired = Vec2.Zero;
        Vec2 toCorner = Vec2.Zero;
        float cornerDistance = 0f;
        bool finalLeg = false;
        if ((a.flags & AgentFlags.HasPath) != 0 && (a.flags & AgentFlags.Stopped) == 0)
        {
            int baseIndex = dense * MaxAgentCorners;
            int last = a.cornerCount - 1;
            while (a.cornerIndex < last)
            {
                float d = Vec2.Distance(a.position, agentCorners[baseIndex + a.cornerIndex]);
                // Passing a corner needs the next one in sight, however close: a corner near an
                // obstacle's concave side can be almost reached from where the next leg is blocked.
                if (d <= CornerLookAhead && set.SegmentClear(a.position, agentCorners[baseIndex + a.cornerIndex + 1]))
                {
                    a.cornerIndex++;
                    continue;
                }

                break;
            }

            toCorner = agentCorners[baseIndex + a.cornerIndex] - a.position;
            cornerDistance = toCorner.Length();
            finalLeg = a.cornerIndex == last && (a.flags & AgentFlags.Truncated) == 0;
            float wanted = a.speed;
            if (finalLeg && (a.flags & AgentFlags.AutoBraking) != 0)
            {
                float brake = MathF.Max(cornerDistance - a.stoppingDistance, 0f);
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * a.acceleration * brake));
            }

            if (cornerDistance > 1e-6f)
            {
                desired = toCorner * (wanted / cornerDistance);
            }
        }

        Vec2 change = desired - a.velocity;
        float limit = a.acceleration * deltaTime;
        float changeSquared = change.LengthSquared();
        if (changeSquared > limit * limit)
        {
            change *= limit / MathF.Sqrt(changeSquared);
        }

        a.velocity += change;
        Vec2 step = a.velocity * deltaTime;
        if (finalLeg && step.LengthSquared() >= cornerDistance * cornerDistance)
        {
            // Land on the end rather than overshoot it.
            step = toCorner;
        }

        a.next = a.position + step;
    }

    /// <summary>How far the neighbours push agent <paramref name="i"/> off where it meant to go: half the overlap each, at most its radius.</summary>
    private Vec2 Push(ref AgentState a, int i, float maxRadius)
    {
        Vec2 p = a.next;
        float reach = a.radius + maxRadius;
        float steered = a.velocity.Length();
        Vec2 heading = steered > 1e-3f ? a.velocity / steered : Vec2.Zero;
        int x0 = GridX(p.X - reach), x1 = GridX(p.X + reach);
        int y0 = GridY(p.Y - reach), y1 = GridY(p.Y + reach);
        Vec2 push = Vec2.Zero;
        ReadOnlySpan<GridEntry> entries = gridEntries;
        ReadOnlySpan<int> starts = gridStart;
        for (int y = y0; y <= y1; y++)
        {
            // A row's cells are stored one after another, so the cells x0..x1 are one run of entries.
            int row = y * gridWidth;
            int runEnd = starts[row + x1 + 1];
            for (int k = starts[row + x0]; k < runEnd; k++)
            {
                ref readonly GridEntry other = ref entries[k];
                if (other.index == i)
                {
                    continue;
                }

                float together = a.radius + other.radius;
                Vec2 d = p - other.position;
                float distanceSquared = d.LengthSquared();
                if (distanceSquared >= together * together)
                {
                    continue;
                }

                if (distanceSquared > 1e-12f)
                {
                    float distance = MathF.Sqrt(distanceSquared);
                    float overlap = (together - distance) * 0.5f;
                    push += d * (overlap / distance);

                    // Keep right: an oncoming neighbour ahead is passed on the right, so
                    // agents meeting head on slip past each other instead of pushing forever.
                    float ahead = -Vec2.Dot(d, heading);
                    if (ahead > 0f && Vec2.Dot(other.velocity, heading) < 0f)
                    {
                        push += new Vec2(heading.Y, -heading.X) * (overlap * SideStep * ahead / distance);
                    }
                }
                else
                {
                    // Two agents on one spot: split them along a direction fixed by their order.
                    float angle = (i < other.index ? 0.5f : 0.5f + MathF.PI) + (0.618f * Math.Min(i, other.index));
                    push += new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * (together * 0.5f);
                }
            }
        }

        float pushSquared = push.LengthSquared();
        if (pushSquared > a.radius * a.radius)
        {
            push *= a.radius / MathF.Sqrt(pushSquared);
        }

        return push;
    }

    /// <summary>Turns the facing toward the velocity, no faster than the angular speed.</summary>
    private static void Turn(ref AgentState a, float deltaTime)
    {
        if (a.velocity.LengthSquared() < 1e-4f)
        {
            return;
        }

        float goal = MathF.Atan2(a.velocity.X, a.velocity.Y);
        float delta = goal - a.yaw;
        delta -= 2f * MathF.PI * MathF.Round(delta / (2f * MathF.PI));
        float limit = a.angularSpeed * deltaTime;
        a.yaw += Math.Clamp(delta, -limit, limit);
        a.yaw -= 2f * MathF.PI * MathF.Round(a.yaw / (2f * MathF.PI));
    }

    /// <summary>Updates the remaining distance and ends the path on arrival (or asks for the next piece of a long one).</summary>
    private void UpdateProgress(ref AgentState a, int dense)
    {
        if ((a.flags & AgentFlags.HasPath) == 0)
        {
            return;
        }

        a.remaining = RemainingFrom(ref a, dense);
        int last = a.cornerCount - 1;
        if (a.cornerIndex < last)
        {
            return;
        }

        float end = Vec2.Distance(a.position, agentCorners[(dense * MaxAgentCorners) + last]);
        if ((a.flags & AgentFlags.Truncated) != 0)
        {
            if (end <= CornerLookAhead)
            {
                a.flags |= AgentFlags.Pending;
            }

            return;
        }

        if (end <= MathF.Max(a.stoppingDistance, ArriveDistance))
        {
            if (a.stoppingDistance < ArriveDistance)
            {
                // An agent that means to stand on its point (a crowd's formation place) ends exactly there.
                a.position = agentCorners[(dense * MaxAgentCorners) + last];
            }

            a.flags &= ~AgentFlags.HasPath;
            a.remaining = 0f;
            a.velocity = Vec2.Zero;
        }
    }

    private float RemainingFrom(ref AgentState a, int dense)
    {
        int baseIndex = dense * MaxAgentCorners;
        Vec2 from = a.position;
        float total = 0f;
        for (int i = a.cornerIndex; i < a.cornerCount; i++)
        {
            Vec2 c = agentCorners[baseIndex + i];
            total += Vec2.Distance(from, c);
            from = c;
        }

        return total;
    }
}
