using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area: give it a destination and the navigation step moves
/// the transform along a path (at floor height), turns it toward its velocity and keeps it clear of
/// neighbours and obstacles. It joins the runtime's <see cref="NavigationSystem"/> when enabled on
/// an active object and leaves it, destination and all, when disabled; a disabled agent does not move.
/// </summary>
public sealed class NavMeshAgent : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private float speedValue = 3.5f;

    [SerializeField]
    private float accelerationValue = 8f;

    [SerializeField]
    private float angularSpeedValue = 120f;

    [SerializeField]
    private float stoppingDistanceValue;

    [SerializeField]
    private float radiusValue = 0.5f;

    [SerializeField]
    private bool autoBrakingValue = true;

    private NavigationSystem? system;
    private int handle = -1;
    private bool stopped;

    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    /// <summary>Top speed in units per second; 3.5 by default.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            // Crowds set their members' speed every frame, mostly to what it is.
            if (speedValue == value)
            {
                return;
            }

            speedValue = value;
            PushSettings();
        }
    }

    /// <summary>Most change of velocity per second, in units per second squared; 8 by default.</summary>
    public float acceleration
    {
        get => accelerationValue;
        set
        {
            accelerationValue = value;
            PushSettings();
        }
    }

    /// <summary>Fastest turn toward the direction of travel, in degrees per second; 120 by default.</summary>
    public float angularSpeed
    {
        get => angularSpeedValue;
        set
        {
            angularSpeedValue = value;
            PushSettings();
        }
    }

    /// <summary>The agent stops this far from the end of its path, in units; 0 by default.</summary>
    public float stoppingDistance
    {
        get => stoppingDistanceValue;
        set
        {
            stoppingDistanceValue = value;
            PushSettings();
        }
    }

    /// <summary>
    /// Radius neighbours keep clear of, in units; 0.5 by default. The distance kept from obstacles
    /// is the one the walkable area was built for (<see cref="NavMeshBuildSettings.agentRadius"/>).
    /// </summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            PushSettings();
        }
    }

    /// <summary>Whether the agent slows down to stop at the end of its path; true by default.</summary>
    public bool autoBraking
    {
        get => autoBrakingValue;
        set
        {
            autoBrakingValue = value;
            PushSettings();
        }
    }

    /// <summary>Holds the agent still on its path (it keeps the path and slows to a stop); false by default.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (Joined)
            {
                system!.world.SetStopped(handle, value);
            }
        }
    }

    /// <summary>
    /// Where the agent is heading: the walkable end of its path, or its own position without one.
    /// Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vec3 destination
    {
        get => Joined ? system!.world.GetDestination(handle) : transform.position;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a path to follow (or one about to be planned); false once it has arrived.</summary>
    public bool hasPath => Joined && system!.world.HasPath(handle);

    /// <summary>True when the agent is enabled and stands on the walkable area; only then does it take destinations.</summary>
    public bool isOnNavMesh => Joined && system!.world.IsOnNavMesh(handle);

    /// <summary>Velocity of the last navigation step in units per second (y is 0); zero while out of the system.</summary>
    public Vec3 velocity => Joined ? system!.world.GetVelocity(handle) : Vec3.Zero;

    /// <summary>Distance along the path still to walk, as of the last navigation step; 0 without a path.</summary>
    public float remainingDistance => Joined ? system!.world.GetRemainingDistance(handle) : 0f;

    /// <summary>Status of the current path; invalid without one.</summary>
    public NavMeshPathStatus pathStatus => Joined ? system!.world.GetPathStatus(handle) : NavMeshPathStatus.PathInvalid;

    private bool Joined => handle >= 0;

    /// <summary>
    /// Sends the agent to a point (height ignored); it starts in this frame's navigation step. Giving
    /// the same point every frame costs nothing. False when the agent is disabled or off the area.
    /// </summary>
    public bool SetDestination(Vec3 target) => Joined && system!.world.SetDestination(handle, target);

    /// <summary>Drops the destination and the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        if (Joined)
        {
            system!.world.ResetPath(handle);
        }
    }

    /// <summary>
    /// Moves the agent and its transform to the walkable point nearest <paramref name="position"/>
    /// (within the build's snap distance), dropping its path. False when there is none.
    /// </summary>
    public bool Warp(Vec3 position)
    {
        if (!Joined)
        {
            return false;
        }

        bool placed = system!.world.Warp(handle, position);
        system.WriteTransform(this);
        return placed;
    }

    /// <summary>A path from the agent's position to <paramref name="target"/>, into <paramref name="path"/>; false when off the area.</summary>
    public bool CalculatePath(Vec3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Joined)
        {
            path.ClearCorners();
            return false;
        }

        return system!.world.CalculatePath(system.world.GetPosition(handle), target, path);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        system = NavigationSystem.Current;
        Transform t = transform;
        Vec3 forward = t.forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        handle = system.world.AddAgent(t.position, Settings(), yaw);
        system.world.SetStopped(handle, stopped);
        system.Add(this, t, handle);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (!Joined)
        {
            return;
        }

        system!.Remove(this);
        system.world.RemoveAgent(handle);
        handle = -1;
        system = null;
    }

    private NavAgentSettings Settings() => new()
    {
        speed = speedValue,
        acceleration = accelerationValue,
        angularSpeed = angularSpeedValue,
        stoppingDistance = stoppingDistanceValue,
        radius = radiusValue,
        autoBraking = autoBrakingValue,
    };

    private void PushSettings()
    {
        if (Joined)
        {
            system!.world.SetAgentSettings(handle, Settings());
        }
    }
}
