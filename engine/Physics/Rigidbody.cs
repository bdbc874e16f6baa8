using System.Numerics;
using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by the world and writes its placement to
/// the transform after each fixed step; a kinematic one follows its transform each step (moved, so it
/// pushes dynamic bodies). It joins the world when enabled on an active object and leaves when disabled.
/// </summary>
public sealed class Rigidbody : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private bool isKinematicValue;

    [SerializeField]
    private float massValue = 1f;

    [SerializeField]
    private float dragValue;

    [SerializeField]
    private float angularDragValue = 0.05f;

    [SerializeField]
    private bool useGravityValue = true;

    [SerializeField]
    private int separateWorldValue;

    internal PhysicsSystem? system;
    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    internal PhysicsBody? body;
    internal readonly List<Collider> colliders = new(1);
    internal bool settingsDirty = true;
    internal int syncedVersion;
    internal bool kinematicMoving;
    internal Vec3 pendingAcceleration;
    internal Vec3 pendingAngularAcceleration;

    /// <summary>A kinematic body follows its transform and ignores forces and gravity. False by default.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value)
            {
                return;
            }

            isKinematicValue = value;
            PhysicsBody? b = Live;
            if (b is not null)
            {
                // A kinematic body moved through its transform has no velocity to keep.
                b.Velocity = Vec3.Zero;
                b.AngularVelocity = Vec3.Zero;
                b.World.SetKind(b, value ? BodyKind.Kinematic : BodyKind.Dynamic);
                b.Teleport(transform.position, transform.rotation);
                syncedVersion = transform.version;
                kinematicMoving = false;
            }

            pendingAcceleration = Vec3.Zero;
            pendingAngularAcceleration = Vec3.Zero;
        }
    }

    /// <summary>Mass in kilograms, 1 by default; must be positive.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            }

            massValue = value;
            settingsDirty = true;
        }
    }

    /// <summary>Linear damping in 1/s (velocity shrinks by 1/(1 + drag·dt) each step); 0 by default.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0, value);
            settingsDirty = true;
        }
    }

    /// <summary>Angular damping in 1/s, like <see cref="drag"/>; 0.05 by default.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0, value);
            settingsDirty = true;
        }
    }

    /// <summary>Whether gravity pulls the body (dynamic only). True by default.</summary>
    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            settingsDirty = true;
        }
    }

    /// <summary>
    /// 0 (the default): the body is in the shared world with every other. 1 to <see cref="Physics.SeparateWorlds"/>:
    /// it is in that separate world, which steps on a thread of its own beside the shared one. There it
    /// meets the shared world's static colliders and the bodies of its own world only, and it raises no
    /// trigger or collision hook: for bodies that only fall and tumble against the level, such as the
    /// bones of a rag doll, which all go in one world for their joints to hold.
    /// </summary>
    public int separateWorld
    {
        get => separateWorldValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Physics.SeparateWorlds);
            if (separateWorldValue == value)
            {
                return;
            }

            separateWorldValue = value;
            if (system is { } s)
            {
                // Out of its old world and into the new one, colliders and joints following at the next step.
                s.RemoveRigidbody(this);
                s.AddRigidbody(this);
            }
        }
    }

    /// <summary>Velocity of the centre of mass in units/s; zero while the body is out of the world.</summary>
    public Vec3 velocity
    {
        get => Live?.Velocity ?? Vec3.Zero;
        set
        {
            PhysicsBody? b = Live;
            if (b is not null && b.Kind == BodyKind.Dynamic)
            {
                b.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vec3 angularVelocity
    {
        get => Live?.AngularVelocity ?? Vec3.Zero;
        set
        {
            PhysicsBody? b = Live;
            if (b is not null && b.Kind == BodyKind.Dynamic)
            {
                b.AngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body (its transform's position); setting it teleports a dynamic body.</summary>
    public Vec3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>World rotation of the body (its transform's rotation); setting it teleports a dynamic body.</summary>
    public Quat rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Centre of mass in world space (the mean of the solid colliders, weighted by volume).</summary>
    public Vec3 worldCenterOfMass => Live is PhysicsBody b ? (Vec3)b.JBody.Position : transform.position;

    /// <summary>Moves a kinematic body to a world position by the next step (pushing what it meets); same as setting the transform.</summary>
    public void MovePosition(Vec3 worldPosition) => transform.position = worldPosition;

    /// <summary>Turns a kinematic body to a world rotation by the next step.</summary>
    public void MoveRotation(Quat worldRotation) => transform.rotation = worldRotation;

    /// <summary>
    /// Pushes the body: Force and Acceleration act over the next fixed step, Impulse and VelocityChange
    /// change the velocity at once. Nothing for a kinematic body or one out of the world.
    /// </summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsBody? b = Live;
        if (b is null || b.Kind != BodyKind.Dynamic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / massValue;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                b.Velocity += force / massValue;
                break;
            default:
                b.Velocity += force;
                break;
        }
    }

    /// <summary>
    /// Turns the body about world axes: Force (torque in N·m) and Acceleration (rad/s²) over the next
    /// step, Impulse and VelocityChange (rad/s) at once.
    /// </summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsBody? b = Live;
        if (b is null || b.Kind != BodyKind.Dynamic || !IsFinite(torque))
        {
            return;
        }

        bool massless = mode is ForceMode.Acceleration or ForceMode.VelocityChange;
        Vec3 change = massless ? torque : b.ApplyInverseInertia(torque);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            pendingAngularAcceleration += change;
        }
        else
        {
            b.AngularVelocity += change;
        }
    }

    /// <summary>Pushes with a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsSystem.Require().AddRigidbody(this);

    /// <inheritdoc />
    protected override void OnDisable() => system?.RemoveRigidbody(this);

    /// <inheritdoc />
    protected override void OnDestroy() => PhysicsSystem.DiscardBody(this);

    private PhysicsBody? Live => body is { Removed: false } b ? b : null;

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
