using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

internal enum BodyKind : byte
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// A Jitter body with its shapes. The body's frame is the owner's transform (position and rotation);
/// Jitter's body sits at the centre of mass of the solid shapes, <see cref="CenterOfMass"/> away from it.
/// </summary>
internal sealed class PhysicsBody
{
    private const float DefaultInertiaRadius = 0.5f;

    private readonly List<PhysicsBody> noCollide = new(0);
    private readonly List<RigidBodyShape> attachScratch = new(1);
    private float mass = 1f;

    // Static with a solid shape when separate worlds last heard of it: they echo such bodies.
    private bool echoed;

    internal PhysicsBody(PhysicsWorld world, RigidBody body, int id, BodyKind kind, object? owner)
    {
        World = world;
        JBody = body;
        Id = id;
        Kind = kind;
        Owner = owner;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    /// <summary>Increasing in the order bodies joined the world; a parked body gets a new one when it comes back.</summary>
    public int Id { get; internal set; }

    public object? Owner { get; }

    public BodyKind Kind { get; private set; }

    /// <summary>
    /// A kinematic body that nothing in Jitter can feel (no shape in its broadphase, no constraint):
    /// held static there, so the step neither integrates nor wakes it, and placed at its target after
    /// each step, where moving would have brought it (see PhysicsSystem.SyncBody).
    /// </summary>
    internal bool Resting { get; private set; }

    /// <summary>Where a resting body goes after the coming step.</summary>
    internal Vec3 RestTargetPosition { get; private set; }

    internal Quat RestTargetRotation { get; private set; }

    /// <summary>Whether a resting body has a placement to take after the coming step.</summary>
    internal bool RestPending { get; private set; }

    /// <summary>Whether a kinematic body may rest: nothing of it is in Jitter but the body itself.</summary>
    internal bool CanRest => Kind == BodyKind.Kinematic && !ShapesDirty && ShapesInJitter == 0 && Joints == 0;

    /// <summary>Shapes attached to the Jitter body (those in its broadphase); kept here, so the step's checks touch only this object.</summary>
    internal int ShapesInJitter { get; set; }

    /// <summary>Joints tying this body to another or to the world.</summary>
    internal int Joints { get; set; }

    internal RigidBody JBody { get; }

    internal List<PhysicsShape> Shapes { get; } = new(1);

    internal bool ShapesDirty { get; set; }

    /// <summary>The body's slot in the world's list of bodies when it last joined.</summary>
    internal int BodySlot { get; set; } = -1;

    /// <summary>Whether the body waits in the world's list of bodies to rebuild.</summary>
    internal bool InDirtyList { get; set; }

    public bool Removed { get; internal set; }

    /// <summary>A separate world's copy of a static body of the shared world (see PhysicsWorld.Separate.cs).</summary>
    internal bool IsEcho { get; set; }

    internal bool HasSolidShape
    {
        get
        {
            for (int i = 0; i < Shapes.Count; i++)
            {
                if (!Shapes[i].IsTrigger)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Out of the world (so also <see cref="Removed"/>) but with its Jitter body kept for its owner to come back to.</summary>
    internal bool Parked { get; set; }

    /// <summary>Centre of mass in the body frame.</summary>
    public Vec3 CenterOfMass { get; private set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            }

            if (mass != value)
            {
                mass = value;
                ShapesDirty = true;
            }
        }
    }

    public Vec3 Velocity
    {
        get => JBody.Velocity;
        set
        {
            if (Kind != BodyKind.Static && !Resting)
            {
                JBody.Velocity = value;
            }
        }
    }

    public Vec3 AngularVelocity
    {
        get => JBody.AngularVelocity;
        set
        {
            if (Kind != BodyKind.Static && !Resting)
            {
                JBody.AngularVelocity = value;
            }
        }
    }

    public bool UseGravity
    {
        get => JBody.AffectedByGravity;
        set => JBody.AffectedByGravity = value;
    }

    /// <summary>Per-step velocity loss from drag coefficients (1/s), as 1 - 1/(1 + drag dt).</summary>
    public void SetDrag(float linear, float angular, float dt)
    {
        float l = 1f - 1f / (1f + MathF.Max(linear, 0f) * dt);
        float a = 1f - 1f / (1f + MathF.Max(angular, 0f) * dt);
        JBody.Damping = (l, a);
    }

    public void SetKind(BodyKind kind)
    {
        if (Resting && kind != Kind)
        {
            // The new kind's motion type below replaces the resting one.
            Resting = false;
            RestPending = false;
        }

        Wake();
        if (kind == Kind)
        {
            return;
        }

        Kind = kind;
        JBody.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        if (kind == BodyKind.Dynamic)
        {
            ShapesDirty = true;
        }

        StaticsMayHaveChanged();
    }

    /// <summary>Tells the world when this body may have joined, changed in or left its solid statics.</summary>
    private void StaticsMayHaveChanged()
    {
        bool now = !Removed && Kind == BodyKind.Static && HasSolidShape;
        if (now || echoed)
        {
            World.StaticsChanged();
        }

        echoed = now;
    }

    /// <summary>The body leaves the world: if it was among its solid statics, the world hears of it.</summary>
    internal void LeavingStatics()
    {
        if (echoed)
        {
            echoed = false;
            World.StaticsChanged();
        }
    }

    /// <summary>Holds a kinematic body static in Jitter (see <see cref="Resting"/>); its velocities are zero from now on.</summary>
    internal void Rest()
    {
        if (!Resting)
        {
            Resting = true;
            JBody.MotionType = MotionType.Static;
        }
    }

    /// <summary>A resting body moves with Jitter again (from zero velocity); nothing for any other body.</summary>
    internal void Wake()
    {
        if (Resting)
        {
            Resting = false;
            RestPending = false;
            JBody.MotionType = MotionType.Kinematic;
        }
    }

    /// <summary>The placement a resting body takes after the coming step.</summary>
    internal void SetRestTarget(Vec3 framePosition, Quat frameRotation)
    {
        RestTargetPosition = framePosition;
        RestTargetRotation = frameRotation;
        RestPending = true;
    }

    /// <summary>Puts a resting body at its target, if it has one.</summary>
    internal void TakeRestTarget()
    {
        if (RestPending)
        {
            // Straight into Jitter's data: the setters would wake connections and clear contacts, and a
            // resting body has neither shapes nor anything tied to it in Jitter to tell.
            RestPending = false;
            Quat rotation = Quat.Normalize(RestTargetRotation);
            ref RigidBodyData d = ref JBody.Data;
            d.Orientation = rotation;
            d.Position = RestTargetPosition + Vector3.Transform(CenterOfMass, rotation);
        }
    }

    /// <summary>World position of the body frame.</summary>
    public Vec3 FramePosition => (Vec3)JBody.Position - Vector3.Transform(CenterOfMass, (Quat)JBody.Orientation);

    public Quat FrameRotation => JBody.Orientation;

    /// <summary>Puts the body frame at a world placement at once (no sweep, contacts are dropped).</summary>
    public void Teleport(Vec3 framePosition, Quat frameRotation)
    {
        frameRotation = Quat.Normalize(frameRotation);
        JBody.Orientation = frameRotation;
        JBody.Position = framePosition + Vector3.Transform(CenterOfMass, frameRotation);
        if (echoed)
        {
            World.StaticsChanged();
        }
    }

    /// <summary>
    /// Sets a kinematic body's velocities so that the coming step of dt seconds brings its frame to the
    /// target; a moving kinematic body pushes what it meets.
    /// </summary>
    public void MoveKinematic(Vec3 framePosition, Quat frameRotation, float dt)
    {
        frameRotation = Quat.Normalize(frameRotation);
        Vec3 targetCom = framePosition + Vector3.Transform(CenterOfMass, frameRotation);
        Vec3 v = (targetCom - (Vec3)JBody.Position) / dt;
        Quat current = JBody.Orientation;
        Quat delta = frameRotation * Quat.Conjugate(current);
        if (delta.W < 0)
        {
            delta = -delta;
        }

        Vec3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        Vec3 w = Vec3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            w = axis * (angle / (sinHalf * dt));
        }

        JBody.Velocity = v;
        JBody.AngularVelocity = w;
    }

    /// <summary>The world inverse inertia applied to a vector: angular velocity per unit of angular momentum.</summary>
    public Vec3 ApplyInverseInertia(Vec3 v)
    {
        JVector jv = v;
        return JVector.Transform(jv, JBody.Data.InverseInertiaWorld);
    }

    public void AddShapeInternal(PhysicsShape shape)
    {
        Shapes.Add(shape);
        ShapesDirty = true;
    }

    public void RemoveShapeInternal(PhysicsShape shape)
    {
        Shapes.Remove(shape);
        ShapesDirty = true;
    }

    public void IgnoreCollisionWith(PhysicsBody other)
    {
        if (!noCollide.Contains(other))
        {
            noCollide.Add(other);
        }
    }

    public void StopIgnoringCollisionWith(PhysicsBody other) => noCollide.Remove(other);

    public bool IgnoresCollisionWith(PhysicsBody other)
    {
        var list = noCollide;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-attaches every shape with the centre of mass of the solid ones and the body's mass. The frame
    /// stays where it is, so the Jitter body moves with its centre of mass.
    /// </summary>
    internal void RebuildShapes()
    {
        ShapesDirty = false;
        Vec3 framePos = FramePosition;
        Quat frameRot = FrameRotation;

        Vec3 com = Vec3.Zero;
        float volume = 0;
        for (int i = 0; i < Shapes.Count; i++)
        {
            PhysicsShape s = Shapes[i];
            if (!s.IsTrigger)
            {
                float v = s.Geometry.Volume;
                com += s.Geometry.LocalPosition * v;
                volume += v;
            }
        }

        com = volume > 0 ? com / volume : Vec3.Zero;
        CenterOfMass = com;

        // Jitter's ClearShapes allocates a set on every call; for none or one shape it is the same as this.
        if (JBody.Shapes.Count == 1)
        {
            JBody.RemoveShape(JBody.Shapes[0], MassInertiaUpdateMode.Preserve);
        }
        else if (JBody.Shapes.Count > 1)
        {
            JBody.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
        attachScratch.Clear();
        for (int i = 0; i < Shapes.Count; i++)
        {
            PhysicsShape s = Shapes[i];
            PlaceShape(s);

            // A trigger nobody listens to is tested by the world itself (PhysicsWorld.Passive.cs).
            s.InTree = !s.IsPassive || World.PassiveTriggersInBroadphase;
            if (s.InTree)
            {
                attachScratch.Add(s.Shape);
            }
        }

        // One at a time: AddShapes takes an enumerable, and enumerating the list through it allocates.
        if (World.BuildingToPark)
        {
            World.LeftOutOfTree(this);
            ShapesInJitter = 0;
        }
        else
        {
            for (int i = 0; i < attachScratch.Count; i++)
            {
                JBody.AddShape(attachScratch[i], MassInertiaUpdateMode.Preserve);
            }

            ShapesInJitter = attachScratch.Count;
        }

        attachScratch.Clear();
        UpdateMass();

        // Keep the frame in place: the centre of mass may have moved within it.
        JBody.Position = framePos + Vector3.Transform(com, frameRot);
        StaticsMayHaveChanged();
    }

    /// <summary>Changes a shape's size or placement in place; only a trigger can, solid shapes move the centre of mass.</summary>
    internal void ReshapeInPlace(PhysicsShape s)
    {
        PlaceShape(s);
        if (!s.InTree)
        {
            return;
        }

        // The broadphase keeps a margin round each box and knows every pair whose margins meet: while
        // the new box fits in the old margin, those pairs still cover the shape and nothing is reinserted.
        TransformedShape shape = s.Shape;
        DynamicTree tree = World.JWorld.DynamicTree;
        shape.UpdateWorldBoundingBox();
        if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            tree.Update(shape);
        }
    }

    private void PlaceShape(PhysicsShape s)
    {
        ShapeGeometry g = s.Geometry;
        g.ApplyTo(s.Primitive);
        Quat rotation = g.PrimitiveRotation;
        s.Shape.Translation = g.LocalPosition - CenterOfMass;
        s.Shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        s.SetBoxData(g, g.LocalPosition - CenterOfMass, rotation);
    }

    private void UpdateMass()
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0;
        for (int i = 0; i < Shapes.Count; i++)
        {
            PhysicsShape s = Shapes[i];
            if (s.IsTrigger)
            {
                continue;
            }

            s.Shape.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia += si;
            unitMass += sm;
        }

        if (unitMass > 0 && JSymmetricMatrix.Inverse(inertia, out _))
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / unitMass);
        }
        else
        {
            float i = 0.4f * mass * DefaultInertiaRadius * DefaultInertiaRadius;
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, i);
        }

        JBody.SetMassInertia(inertia, mass);
    }
}
