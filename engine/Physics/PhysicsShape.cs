using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>
/// One collision shape in the world. A collider that comes back to a parked body takes its old shape
/// object again (<see cref="Revive"/>), but always with a new id, so its old trigger pairs end and new ones begin.
/// </summary>
internal sealed class PhysicsShape
{
    private bool reportsTriggers = true;
    private ShapeKind boxKind;
    private float boxRadius;
    private Vec3 boxOffset;
    private Vec3 boxAxis;
    private Vec3 boxHalf;
    private Quat boxRotation = Quat.Identity;
    private int layer;

    internal PhysicsShape(PhysicsBody body, int id, in ShapeGeometry geometry, bool isTrigger, int layer, object? owner)
    {
        Body = body;
        JBody = body.JBody;
        Id = id;
        Geometry = geometry;
        IsTrigger = isTrigger;
        this.layer = layer;
        Owner = owner;
        Primitive = geometry.CreatePrimitive();
        Shape = new OwnedShape(this, Primitive);
    }

    /// <summary>Stable id, increasing in creation order; pairs and events are sorted by it.</summary>
    public int Id { get; private set; }

    public PhysicsBody Body { get; }

    /// <summary>The Jitter body of <see cref="Body"/>, one step closer for the passive pass.</summary>
    internal RigidBody JBody { get; }

    /// <summary>The component (or any tag) this shape stands for.</summary>
    public object? Owner { get; }

    public ShapeGeometry Geometry { get; internal set; }

    public bool IsTrigger { get; internal set; }

    /// <summary>Read from the owner's object each step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
            {
                return;
            }

            layer = value;
            if (!IsTrigger && Body.Kind == BodyKind.Static && !Body.Removed)
            {
                Body.World.StaticsChanged();
            }

            // The broadphase keeps no pair of layers that do not meet: the shape looks for its pairs again.
            if (InTree && !Removed && !Body.Removed && Shape.RigidBody is not null)
            {
                Body.World.JWorld.DynamicTree.Update(Shape);
            }
        }
    }

    /// <summary>
    /// Whether trigger pairs with this shape are worth tracking (someone listens on this side). A
    /// trigger that does not report leaves Jitter's broadphase at the next commit (see <see cref="IsPassive"/>).
    /// </summary>
    public bool ReportsTriggers
    {
        get => reportsTriggers;
        set
        {
            if (reportsTriggers == value)
            {
                return;
            }

            reportsTriggers = value;
            if (IsTrigger && !Removed && !Body.Removed)
            {
                Body.World.MarkDirty(Body);
            }
        }
    }

    /// <summary>
    /// A trigger nobody listens to: its pairs matter only with shapes that report triggers, so the
    /// world tests it against those itself instead of keeping it in Jitter's broadphase.
    /// </summary>
    public bool IsPassive => IsTrigger && !reportsTriggers;

    /// <summary>Whether the Jitter shape is attached to the Jitter body (and so in the broadphase).</summary>
    internal bool InTree { get; set; }

    public bool Removed { get; internal set; }

    internal RigidBodyShape Primitive { get; }

    /// <summary>Whether <see cref="Revive"/> can take this shape back for its body with the given geometry.</summary>
    internal bool CanRevive(PhysicsBody body, in ShapeGeometry geometry) =>
        Removed && ReferenceEquals(Body, body) && !body.Removed && Geometry.Kind == geometry.Kind;

    /// <summary>Puts a shape that left the world back on its body, as a new shape with a new id.</summary>
    internal void Revive(int id, in ShapeGeometry geometry, bool isTrigger, int layer)
    {
        Id = id;
        Geometry = geometry;
        IsTrigger = isTrigger;
        this.layer = layer;
        reportsTriggers = true;
        InTree = false;
        Removed = false;
    }

    /// <summary>
    /// World box of the shape on its Jitter body's placement, a little loose (within 1e-4 of the
    /// primitive); from the dimensions cached by <see cref="SetBoxData"/>, so it touches nothing else.
    /// </summary>
    internal void WorldBox(in JVector bodyPosition, in JQuaternion bodyOrientation, out Vec3 min, out Vec3 max)
    {
        Quat q = bodyOrientation;
        Vec3 centre = (Vec3)bodyPosition + Vector3.Transform(boxOffset, q);
        Vec3 half;
        switch (boxKind)
        {
            case ShapeKind.Sphere:
                half = new Vec3(boxRadius);
                break;
            case ShapeKind.Capsule:
                half = Vec3.Abs(Vector3.Transform(boxAxis, q)) + new Vec3(boxRadius);
                break;
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(q * boxRotation);
                Vec3 h = boxHalf;
                half = new Vec3(
                    MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z),
                    MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z),
                    MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z));
                break;
            }
        }

        min = centre - half;
        max = centre + half;
    }

    /// <summary>Caches what <see cref="WorldBox"/> needs: the offset from the Jitter body and the primitive's rotation in its frame.</summary>
    internal void SetBoxData(in ShapeGeometry g, Vec3 offset, Quat primitiveRotation)
    {
        const float MinDimension = 1e-4f;
        boxKind = g.Kind;
        boxOffset = offset;
        boxRotation = primitiveRotation;
        boxRadius = MathF.Max(MathF.Abs(g.Radius), MinDimension);
        boxAxis = Vector3.Transform(new Vec3(0, MathF.Max(0.5f * g.Height - boxRadius, MinDimension), 0), primitiveRotation);
        boxHalf = Vec3.Max(Vec3.Abs(g.Size), new Vec3(MinDimension)) * 0.5f;
    }

    internal TransformedShape Shape { get; }

    /// <summary>The Jitter shape, knowing the shape it stands for, so that the filters find it with one type test.</summary>
    internal sealed class OwnedShape : TransformedShape
    {
        public OwnedShape(PhysicsShape owner, RigidBodyShape primitive)
            : base(primitive, JVector.Zero, JMatrix.Identity)
        {
            Owner = owner;
        }

        public PhysicsShape Owner { get; }
    }
}
