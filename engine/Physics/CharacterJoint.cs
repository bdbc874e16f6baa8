using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, for rag dolls. It ties the rigid body
/// on its object to <see cref="connectedBody"/> (or to the world when null) at <see cref="anchor"/>.
/// The rest pose is the placement at which the joint is first made; the joint is remade whenever both
/// bodies are back in the world, keeping that rest pose.
/// </summary>
public sealed class CharacterJoint : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private Rigidbody? connectedBodyValue;

    [SerializeField]
    private Vec3 anchorValue;

    [SerializeField]
    private Vec3 axisValue = Vec3.UnitX;

    [SerializeField]
    private float swingLimitValue = 40f;

    [SerializeField]
    private float lowTwistLimitValue = -20f;

    [SerializeField]
    private float highTwistLimitValue = 70f;

    [SerializeField]
    private bool enableCollisionValue;

    internal PhysicsSystem? system;
    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    private PhysicsBody? ownBody;
    private PhysicsBody? otherBody;
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;

    // Constraints of a released joint, switched off but kept in Jitter: a rag doll that comes back
    // from a pool ties the same two bodies again, and takes them back instead of making new ones.
    private BallSocket? parkedSocket;
    private ConeLimit? parkedCone;
    private TwistAngle? parkedTwist;
    private PhysicsWorld? parkedWorld;
    private bool hasRest;
    private bool settingsDirty;
    private Vec3 restConnectedAnchor;
    private Vec3 restConnectedAxis;
    private Quat restRelative;

    /// <summary>The body this one hangs from; null ties it to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connectedBodyValue;
        set
        {
            if (connectedBodyValue != value)
            {
                connectedBodyValue = value;
                hasRest = false;
                settingsDirty = true;
            }
        }
    }

    /// <summary>The joint's point in this object's local space. Zero by default.</summary>
    public Vec3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            hasRest = false;
            settingsDirty = true;
        }
    }

    /// <summary>The twist axis in this object's local space (the bone's direction); the swing cone is around it. (1, 0, 0) by default.</summary>
    public Vec3 axis
    {
        get => axisValue;
        set
        {
            if (value.LengthSquared() < 1e-12f)
            {
                throw new ArgumentException("The axis must not be zero.", nameof(value));
            }

            axisValue = value;
            hasRest = false;
            settingsDirty = true;
        }
    }

    /// <summary>Largest tilt of the twist axis away from its rest direction, in degrees (0 to 180); 40 by default.</summary>
    public float swingLimit
    {
        get => swingLimitValue;
        set
        {
            swingLimitValue = Math.Clamp(value, 0.5f, 180f);
            settingsDirty = true;
        }
    }

    /// <summary>Lowest twist about the axis from the rest pose, in degrees; -20 by default.</summary>
    public float lowTwistLimit
    {
        get => lowTwistLimitValue;
        set
        {
            lowTwistLimitValue = value;
            settingsDirty = true;
        }
    }

    /// <summary>Highest twist about the axis from the rest pose, in degrees; 70 by default.</summary>
    public float highTwistLimit
    {
        get => highTwistLimitValue;
        set
        {
            highTwistLimitValue = value;
            settingsDirty = true;
        }
    }

    /// <summary>Whether the two joined bodies collide with each other. False by default.</summary>
    public bool enableCollision
    {
        get => enableCollisionValue;
        set
        {
            enableCollisionValue = value;
            settingsDirty = true;
        }
    }

    /// <summary>True while the joint holds its bodies in the world.</summary>
    public bool isConnected => socket is not null;

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsSystem.Require().AddJoint(this);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Release();
        system?.RemoveJoint(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => DropParked();

    /// <summary>Whether <see cref="Sync"/> would leave the joint as it is: it holds, and nothing it ties has gone or changed.</summary>
    internal bool InSync => socket is not null && !ownBody!.Removed && (otherBody is null || !otherBody.Removed) && !settingsDirty;

    /// <summary>Makes or drops the constraints so that they match the bodies; run before each step.</summary>
    internal void Sync()
    {
        if (socket is not null && (ownBody!.Removed || (otherBody is not null && otherBody.Removed) || settingsDirty))
        {
            Release();
        }

        if (socket is not null)
        {
            return;
        }

        Rigidbody? own = GetComponent<Rigidbody>();
        PhysicsBody? a = own is not null && own.isActiveAndEnabled ? own.body : null;
        Rigidbody? connected = connectedBodyValue;
        PhysicsBody? b = null;
        if (a is null || a.Removed)
        {
            return;
        }

        if (connected is not null)
        {
            b = connected.isActiveAndEnabled ? connected.body : null;
            if (b is null || b.Removed || b == a)
            {
                return;
            }
        }

        // A joint holds within one world: bodies in two (one of them separate) stay apart.
        if (b is not null && b.World != a.World)
        {
            return;
        }

        a.World.Commit();
        Create(a.World, a, b, own!, connected);
        settingsDirty = false;
    }

    private void Create(PhysicsWorld world, PhysicsBody a, PhysicsBody? b, Rigidbody own, Rigidbody? connected)
    {
        Transform ownT = own.transform;
        Quat qOwn = ownT.rotation;
        Quat qConn = connected?.transform.rotation ?? Quat.Identity;
        Vec3 worldAnchor = transform.TransformPoint(anchorValue);
        Vec3 localAxis = Vec3.Normalize(axisValue);
        Vec3 worldAxis = Vector3.Transform(localAxis, transform.rotation);
        Quat ownToBody = Quat.Conjugate(qOwn) * transform.rotation;
        Vec3 axisInOwn = Vector3.Transform(localAxis, ownToBody);
        if (!hasRest)
        {
            restConnectedAnchor = connected is null ? worldAnchor : connected.transform.InverseTransformPoint(worldAnchor);
            restConnectedAxis = Vector3.Transform(worldAxis, Quat.Conjugate(qConn));
            restRelative = Quat.Conjugate(qOwn) * qConn;
            hasRest = true;
        }

        RigidBody j1 = b?.JBody ?? world.JWorld.NullBody;
        RigidBody j2 = a.JBody;
        Vec3 connectedAnchorWorld = connected is null ? restConnectedAnchor : connected.transform.TransformPoint(restConnectedAnchor);
        Vec3 axis1 = Vector3.Transform(restConnectedAxis, qConn);

        if (!TakeParked(world, j1, j2))
        {
            socket = world.JWorld.CreateConstraint<BallSocket>(j1, j2);
            cone = world.JWorld.CreateConstraint<ConeLimit>(j1, j2);
            twist = world.JWorld.CreateConstraint<TwistAngle>(j1, j2);
        }

        socket!.Initialize(worldAnchor);

        // Stiffer than Jitter's default, so that light limbs hitting the ground do not pull out of their sockets.
        socket.Bias = 0.4f;
        socket.Softness = 0f;
        ref BallSocket.BallSocketData sd = ref socket.Data;
        sd.LocalAnchor1 = Vector3.Transform(connectedAnchorWorld - (Vec3)j1.Position, Quat.Conjugate(j1.Orientation));
        sd.LocalAnchor2 = Vector3.Transform(worldAnchor - (Vec3)j2.Position, Quat.Conjugate(j2.Orientation));

        float swing = Math.Clamp(swingLimitValue, 0.5f, 180f) * (MathF.PI / 180f);
        cone!.Initialize(axis1, worldAxis, new AngularLimit((JAngle)0f, (JAngle)swing));

        float low = MathF.Min(lowTwistLimitValue, highTwistLimitValue) * (MathF.PI / 180f);
        float high = MathF.Max(lowTwistLimitValue, highTwistLimitValue) * (MathF.PI / 180f);
        twist!.Initialize(axis1, worldAxis, new AngularLimit((JAngle)low, (JAngle)high));

        // Zero twist is the rest pose, also when the joint is remade after the bodies have moved.
        ref TwistAngle.TwistLimitData td = ref twist.Data;
        JQuaternion rest = restRelative;
        JVector restAxis1 = restConnectedAxis;
        td.Q0 = JQuaternion.CreateFromToRotation(JVector.Transform(restAxis1, rest), axisInOwn) * rest;

        ownBody = a;
        otherBody = b;
        a.Joints++;
        if (b is not null)
        {
            b.Joints++;
        }

        if (b is not null && !enableCollisionValue)
        {
            a.IgnoreCollisionWith(b);
            b.IgnoreCollisionWith(a);
        }
    }

    private void Release()
    {
        if (socket is null)
        {
            return;
        }

        PhysicsBody a = ownBody!;
        PhysicsBody? b = otherBody;
        a.Joints--;
        if (b is not null)
        {
            b.Joints--;
        }

        DropParked();
        if (socket.IsValid && !a.World.IsDisposed)
        {
            socket.IsEnabled = false;
            cone!.IsEnabled = false;
            twist!.IsEnabled = false;
            parkedSocket = socket;
            parkedCone = cone;
            parkedTwist = twist;
            parkedWorld = a.World;
        }

        if (b is not null)
        {
            a.StopIgnoringCollisionWith(b);
            b.StopIgnoringCollisionWith(a);
        }

        socket = null;
        cone = null;
        twist = null;
        ownBody = null;
        otherBody = null;
    }

    private bool TakeParked(PhysicsWorld world, RigidBody j1, RigidBody j2)
    {
        BallSocket? parked = parkedSocket;
        if (parked is null || parkedWorld != world || !parked.IsValid || parked.Body1 != j1 || parked.Body2 != j2)
        {
            DropParked();
            return false;
        }

        socket = parked;
        cone = parkedCone;
        twist = parkedTwist;
        parkedSocket = null;
        parkedCone = null;
        parkedTwist = null;
        parkedWorld = null;
        socket.ResetWarmStart();
        cone!.ResetWarmStart();
        twist!.ResetWarmStart();
        socket.IsEnabled = true;
        cone.IsEnabled = true;
        twist.IsEnabled = true;
        return true;
    }

    private void DropParked()
    {
        PhysicsWorld? world = parkedWorld;
        if (world is not null && !world.IsDisposed)
        {
            // Jitter drops a body's constraints with the body, so only those still there are removed here.
            RemoveIfValid(world, parkedSocket);
            RemoveIfValid(world, parkedCone);
            RemoveIfValid(world, parkedTwist);
        }

        parkedSocket = null;
        parkedCone = null;
        parkedTwist = null;
        parkedWorld = null;
    }

    private static void RemoveIfValid(PhysicsWorld world, Constraint? c)
    {
        if (c is not null && c.IsValid)
        {
            world.JWorld.Remove(c);
        }
    }
}
