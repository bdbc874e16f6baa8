using Korvel.Engine.Collections;
using Korvel.Engine.Objects;
using Korvel.Engine.Threading;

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

    // What the frame's transform passes need of each agent, at the agent's index in the set, so
    // they walk one array and touch a scene object only to read its version or to move it.
    private AgentLink[] links = new AgentLink[64];

    // The agents' placements are written by the crew's lanes at once from this many agents; below, the
    // frame's thread writes them alone, as waking the lanes would cost more.
    private const int SharedWriteAgents = 256;

    private const int WriteBatch = 64;

    private readonly WriteJob writeJob;

    /// <summary>Creates a system with nothing built; the runtime makes one through GetSystem.</summary>
    public NavigationSystem()
    {
        writeJob = new WriteJob(this);
    }

    /// <summary>The system of the current runtime, created on first use.</summary>
    public static NavigationSystem Current => Runtime.Require().GetSystem<NavigationSystem>();

    /// <summary>The walkable area, path queries and agents; lives as long as the runtime.</summary>
    public NavWorld world { get; } = new();

    /// <summary>
    /// The crew the step shares the agents' pushes and moves with (the result is the same to the bit);
    /// null, the default, is the runtime's crew, so <c>PELMORA_THREADS=1</c> steps on the frame's thread.
    /// </summary>
    public WorkCrew? crew { get; set; }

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

        int count = agents.Count;
        int mark = Transform.NewPassMark();
        for (int i = 0; i < count; i++)
        {
            ReadTransform(ref links[i]);
            links[i].transform.passMark = mark;
        }

        WorkCrew lanes = crew ??= Runtime.Require().Crew;
        world.Step(deltaTime, lanes);
        if (lanes.LaneCount > 1 && count >= SharedWriteAgents && ReadyForSharedWrite(count, mark))
        {
            lanes.For(count, WriteBatch, writeJob);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            WriteTransform(ref links[i]);
        }
    }

    /// <summary>
    /// Whether the lanes may write the agents' placements at once: no agent lies under another (whose
    /// write would change what is above the first), and every agent's parent is made clean here, so
    /// that the lanes only read above the agents they write. Game hooks do not run between the read
    /// pass that marked the agents and the write.
    /// </summary>
    private bool ReadyForSharedWrite(int count, int mark)
    {
        for (int i = 0; i < count; i++)
        {
            Transform t = links[i].transform;
            if (t.HasMarkAbove(mark))
            {
                return false;
            }

            t.parent?.CleanForChildWriters();
        }

        return true;
    }

    internal void Add(NavMeshAgent agent, Transform transform, int handle)
    {
        if (!agents.Add(agent))
        {
            return;
        }

        int index = agents.Count - 1;
        if (index == links.Length)
        {
            Array.Resize(ref links, links.Length * 2);
        }

        links[index] = new AgentLink
        {
            transform = transform,
            handle = handle,
            writtenVersion = transform.version,
            writtenPosition = transform.position,
            writtenYaw = float.NaN,
        };
    }

    internal void Remove(NavMeshAgent agent)
    {
        int index = ((IIndexedSetItem)agent).SetIndex;
        if (!agents.Remove(agent))
        {
            return;
        }

        // The set moved its last agent into the gap; its link follows.
        int last = agents.Count;
        links[index] = links[last];
        links[last] = default;
    }

    /// <summary>Puts the agent's transform where it stands now (after a warp).</summary>
    internal void WriteTransform(NavMeshAgent agent) => WriteTransform(ref links[((IIndexedSetItem)agent).SetIndex]);

    /// <summary>Picks up a move of the transform made by anyone but the navigation step.</summary>
    private void ReadTransform(ref AgentLink link)
    {
        Transform t = link.transform;
        if (t.version == link.writtenVersion)
        {
            return;
        }

        world.Relocate(link.handle, t.position);
        Vec3 forward = t.forward;
        world.SetYaw(link.handle, MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI));
        link.writtenVersion = t.version;
        link.writtenPosition = t.position;

        // Whatever turned it (a tilt the facing does not show, a parent) is replaced on the next move.
        link.rotationWritten = false;
    }

    /// <summary>Puts the transform where the agent stands, facing where it turned; untouched when neither changed.</summary>
    private void WriteTransform(ref AgentLink link)
    {
        if (!world.GetPlacement(link.handle, out Vec3 p, out float yaw) || (p == link.writtenPosition && yaw == link.writtenYaw))
        {
            return;
        }

        Transform t = link.transform;
        if (link.rotationWritten && yaw == link.writtenYaw && t.version == link.writtenVersion)
        {
            // Untouched since the last write and not turned: the rotation it holds is the one the
            // turn would give again, so only the position goes (no sine, cosine and normalising).
            t.position = p;
        }
        else
        {
            t.SetPositionAndRotation(p, Quat.CreateFromAxisAngle(Vec3.UnitY, yaw * (MathF.PI / 180f)));
            link.rotationWritten = true;
        }

        link.writtenVersion = t.version;
        link.writtenPosition = p;
        link.writtenYaw = yaw;
    }

    internal void Add(NavMeshObstacle obstacle) => obstacles.Add(obstacle);

    internal void Remove(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    private sealed class WriteJob(NavigationSystem system) : IRangeJob
    {
        public void Execute(int start, int end, int lane)
        {
            AgentLink[] links = system.links;
            for (int i = start; i < end; i++)
            {
                system.WriteTransform(ref links[i]);
            }
        }
    }

    private struct AgentLink
    {
        public Transform transform;
        public int handle;
        public int writtenVersion;
        public Vec3 writtenPosition;
        public float writtenYaw;
        public bool rotationWritten;
    }
}
