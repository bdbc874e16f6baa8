using System.Diagnostics;

namespace Korvel.Engine.Navigation;

public sealed partial class NavWorld
{
    [Flags]
    private enum AgentFlags
    {
        None = 0,
        OnMesh = 1,
        HasDestination = 2,
        Pending = 4,
        HasPath = 8,
        Stopped = 16,
        AutoBraking = 32,
        Truncated = 64,
        Blocked = 128,
    }

    /// <summary>Everything the step touches for one agent, in one place.</summary>
    private struct AgentState
    {
        public Vec2 position;
        public Vec2 velocity;
        public Vec2 next;
        public Vec2 push;
        public Vec2 requested;
        public Vec2 planned;
        public Vec2 target;
        public float speed;
        public float acceleration;
        public float angularSpeed;
        public float stoppingDistance;
        public float radius;
        public float yaw;
        public float remaining;
        public int cornerCount;
        public int cornerIndex;
        public int pathVersion;
        public int handle;
        public AgentFlags flags;
        public NavMeshPathStatus status;
    }

    private AgentState[] agents = new AgentState[64];
    private Vec2[] agentCorners = new Vec2[64 * MaxAgentCorners];
    private int liveAgents;
    private int[] slotToDense = new int[64];
    private int slotCount;
    private int freeSlot = -1;

    /// <summary>Number of agents in the world.</summary>
    public int agentCount => liveAgents;

    /// <summary>
    /// Adds an agent at <paramref name="position"/> facing <paramref name="yawDegrees"/> and returns its
    /// handle, valid until <see cref="RemoveAgent"/>. It is on the area when a walkable point lies
    /// within the snap distance; it is moved there.
    /// </summary>
    public int AddAgent(Vec3 position, in NavAgentSettings settings, float yawDegrees = 0f)
    {
        int slot;
        if (freeSlot >= 0)
        {
            slot = freeSlot;
            freeSlot = -2 - slotToDense[slot];
        }
        else
        {
            if (slotCount == slotToDense.Length)
            {
                Array.Resize(ref slotToDense, slotCount * 2);
            }

            slot = slotCount++;
        }

        if (liveAgents == agents.Length)
        {
            Array.Resize(ref agents, liveAgents * 2);
            Array.Resize(ref agentCorners, agents.Length * MaxAgentCorners);
        }

        int dense = liveAgents++;
        slotToDense[slot] = dense;
        ref AgentState a = ref agents[dense];
        a = default;
        a.handle = slot;
        a.position = NavGeometry.Flat(position);
        a.yaw = yawDegrees * (MathF.PI / 180f);
        ApplySettings(ref a, settings);
        Place(ref a);
        return slot;
    }

    /// <summary>Takes an agent out of the world; its handle may be given to a later agent.</summary>
    public void RemoveAgent(int handle)
    {
        int dense = Dense(handle);
        int last = liveAgents - 1;
        if (dense != last)
        {
            agents[dense] = agents[last];
            Array.Copy(agentCorners, last * MaxAgentCorners, agentCorners, dense * MaxAgentCorners, MaxAgentCorners);
            slotToDense[agents[dense].handle] = dense;
        }

        liveAgents--;
        slotToDense[handle] = -2 - freeSlot;
        freeSlot = handle;
    }

    /// <summary>Changes speed, acceleration, turning, stopping distance, radius and braking at once.</summary>
    public void SetAgentSettings(int handle, in NavAgentSettings settings) => ApplySettings(ref Agent(handle), settings);

    /// <summary>The agent's current settings.</summary>
    public NavAgentSettings GetAgentSettings(int handle)
    {
        ref AgentState a = ref Agent(handle);
        return new NavAgentSettings
        {
            speed = a.speed,
            acceleration = a.acceleration,
            angularSpeed = a.angularSpeed * (180f / MathF.PI),
            stoppingDistance = a.stoppingDistance,
            radius = a.radius,
            autoBraking = (a.flags & AgentFlags.AutoBraking) != 0,
        };
    }

    /// <summary>
    /// Sends the agent to <paramref name="destination"/> (height ignored). The path is planned in the
    /// next step; giving the same point again costs nothing, and a small move of it usually only a
    /// line-of-sight test. False when the agent is not on the walkable area.
    /// </summary>
    public bool SetDestination(int handle, Vec3 destination)
    {
        ref AgentState a = ref Agent(handle);
        if ((a.flags & AgentFlags.OnMesh) == 0)
        {
            return false;
        }

        Vec2 d = NavGeometry.Flat(destination);
        if ((a.flags & AgentFlags.HasDestination) != 0 && Vec2.DistanceSquared(d, a.requested) <= SameDestination * SameDestination)
        {
            return true;
        }

        a.requested = d;
        a.flags |= AgentFlags.HasDestination | AgentFlags.Pending;
        return true;
    }

    /// <summary>Drops the agent's destination and path; it slows to a stop.</summary>
    public void ResetPath(int handle)
    {
        ref AgentState a = ref Agent(handle);
        a.flags &= ~(AgentFlags.HasDestination | AgentFlags.Pending | AgentFlags.HasPath | AgentFlags.Truncated);
        a.cornerCount = 0;
        a.remaining = 0f;
        a.status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>
    /// Moves the agent to <paramref name="position"/> at once, dropping its path and velocity. True when
    /// a walkable point lies within the snap distance (the agent stands there), else it is off the area.
    /// </summary>
    public bool Warp(int handle, Vec3 position)
    {
        ref AgentState a = ref Agent(handle);
        a.position = NavGeometry.Flat(position);
        a.velocity = Vec2.Zero;
        ResetPath(handle);
        Place(ref a);
        return (a.flags & AgentFlags.OnMesh) != 0;
    }

    /// <summary>Moves the agent where its transform was put by someone else; its destination stays and is planned again.</summary>
    internal bool Relocate(int handle, Vec3 position)
    {
        ref AgentState a = ref Agent(handle);
        a.position = NavGeometry.Flat(position);
        a.velocity = Vec2.Zero;
        a.flags &= ~(AgentFlags.HasPath | AgentFlags.Truncated);
        Place(ref a);
        return (a.flags & AgentFlags.OnMesh) != 0;
    }

    /// <summary>Agent centre at floor height.</summary>
    public Vec3 GetPosition(int handle)
    {
        ref AgentState a = ref Agent(handle);
        return new Vec3(a.position.X, floorY, a.position.Y);
    }

    /// <summary>Agent centre at floor height and facing in degrees, as <see cref="GetPosition"/> and <see cref="GetYaw"/>; false when off the area.</summary>
    internal bool GetPlacement(int handle, out Vec3 position, out float yawDegrees)
    {
        ref AgentState a = ref Agent(handle);
        position = new Vec3(a.position.X, floorY, a.position.Y);
        yawDegrees = a.yaw * (180f / MathF.PI);
        return (a.flags & AgentFlags.OnMesh) != 0;
    }

    /// <summary>Velocity of the last step, in world units per second (y is 0).</summary>
    public Vec3 GetVelocity(int handle)
    {
        ref AgentState a = ref Agent(handle);
        return new Vec3(a.velocity.X, 0f, a.velocity.Y);
    }

    /// <summary>Facing as a turn about +Y, in degrees (0 faces +Z, 90 faces +X).</summary>
    public float GetYaw(int handle) => Agent(handle).yaw * (180f / MathF.PI);

    /// <summary>Sets the facing, in degrees about +Y.</summary>
    public void SetYaw(int handle, float yawDegrees) => Agent(handle).yaw = yawDegrees * (MathF.PI / 180f);

    /// <summary>True while the agent has somewhere to go: a path being followed or about to be planned; false once arrived.</summary>
    public bool HasPath(int handle) => (Agent(handle).flags & (AgentFlags.HasPath | AgentFlags.Pending)) != 0;

    /// <summary>True when the agent stands on the walkable area (only then does it move or take destinations).</summary>
    public bool IsOnNavMesh(int handle) => (Agent(handle).flags & AgentFlags.OnMesh) != 0;

    /// <summary>Distance along the path still to walk, as of the last step; 0 without a path.</summary>
    public float GetRemainingDistance(int handle)
    {
        ref AgentState a = ref Agent(handle);
        return (a.flags & AgentFlags.HasPath) != 0 ? a.remaining : 0f;
    }

    /// <summary>Where the agent is heading: the walkable end of its path, or its own position when it has none.</summary>
    public Vec3 GetDestination(int handle)
    {
        ref AgentState a = ref Agent(handle);
        if ((a.flags & AgentFlags.HasDestination) == 0)
        {
            return new Vec3(a.position.X, floorY, a.position.Y);
        }

        Vec2 d = (a.flags & AgentFlags.Pending) != 0 ? a.requested : a.target;
        return new Vec3(d.X, floorY, d.Y);
    }

    /// <summary>Status of the agent's current path; invalid while it has none.</summary>
    public NavMeshPathStatus GetPathStatus(int handle) => Agent(handle).status;

    /// <summary>Whether the agent holds still on its path (it keeps the path and slows to a stop).</summary>
    public bool IsStopped(int handle) => (Agent(handle).flags & AgentFlags.Stopped) != 0;

    /// <summary>Holds the agent still on its path, or lets it go on.</summary>
    public void SetStopped(int handle, bool stopped)
    {
        ref AgentState a = ref Agent(handle);
        a.flags = stopped ? a.flags | AgentFlags.Stopped : a.flags & ~AgentFlags.Stopped;
    }

    /// <summary>Copies the corners the agent is still to walk (its position first) into <paramref name="path"/>.</summary>
    public void GetAgentPath(int handle, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ref AgentState a = ref Agent(handle);
        path.ClearCorners();
        if ((a.flags & AgentFlags.HasPath) == 0)
        {
            return;
        }

        List<Vec3> output = path.Writable;
        output.Add(new Vec3(a.position.X, floorY, a.position.Y));
        int baseIndex = Dense(handle) * MaxAgentCorners;
        for (int i = a.cornerIndex; i < a.cornerCount; i++)
        {
            Vec2 c = agentCorners[baseIndex + i];
            output.Add(new Vec3(c.X, floorY, c.Y));
        }

        path.status = a.status;
    }

    private static void ApplySettings(ref AgentState a, in NavAgentSettings s)
    {
        a.speed = MathF.Max(s.speed, 0f);
        a.acceleration = MathF.Max(s.acceleration, 0f);
        a.angularSpeed = MathF.Max(s.angularSpeed, 0f) * (MathF.PI / 180f);
        a.stoppingDistance = MathF.Max(s.stoppingDistance, 0f);
        a.radius = MathF.Max(s.radius, 0f);
        a.flags = s.autoBraking ? a.flags | AgentFlags.AutoBraking : a.flags & ~AgentFlags.AutoBraking;
    }

    /// <summary>Stands the agent on the nearest walkable point within the snap distance, or marks it off the area.</summary>
    private void Place(ref AgentState a)
    {
        a.flags &= ~AgentFlags.OnMesh;
        if (!built)
        {
            return;
        }

        EnsureObstacles();
        if (set.Nearest(a.position, out Vec2 found) && Vec2.DistanceSquared(found, a.position) <= snapDistance * snapDistance)
        {
            a.position = found;
            a.flags |= AgentFlags.OnMesh;
            if ((a.flags & AgentFlags.HasDestination) != 0)
            {
                a.flags |= AgentFlags.Pending;
            }
        }
    }

    private void PlaceAllAgents()
    {
        for (int i = 0; i < liveAgents; i++)
        {
            ref AgentState a = ref agents[i];
            a.flags &= ~(AgentFlags.HasPath | AgentFlags.Truncated);
            Place(ref a);
        }
    }

    /// <summary>After a carving change, agents left inside a polygon are moved to the nearest free point.</summary>
    private void ResolveBuriedAgents()
    {
        for (int i = 0; i < liveAgents; i++)
        {
            ref AgentState a = ref agents[i];
            if ((a.flags & AgentFlags.OnMesh) != 0 && !set.IsFree(a.position) && set.Nearest(a.position, out Vec2 found))
            {
                a.position = found;
            }
        }
    }

    private ref AgentState Agent(int handle) => ref agents[Dense(handle)];

    private int Dense(int handle)
    {
        if ((uint)handle >= (uint)slotCount || slotToDense[handle] < 0)
        {
            throw new ArgumentException("No agent has this handle.", nameof(handle));
        }

        int dense = slotToDense[handle];
        Debug.Assert(agents[dense].handle == handle);
        return dense;
    }
}
