using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>
/// One collision shape in the world. A shape that leaves the world is never reused: a collider that
/// comes back gets a new shape with a new id, so its old trigger pairs end and new ones begin.
/// </summary>
internal sealed class PhysicsShape
{
    private bool reportsTriggers = true;
    private int layer;

    internal PhysicsShape(PhysicsBody body, int id, in ShapeGeometry geometry, bool isTrigger, int layer, object? owner)
    {
        Body = body;
        Id = id;
        Geometry = geometry;
        IsTrigger = isTrigger;
        this.layer = layer;
        Owner = owner;
        Primitive = geometry.CreatePrimitive();
        Shape = new TransformedShape(Primitive, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>Stable id, increasing in creation order; pairs and events are sorted by it.</summary>
    public int Id { get; }

    public PhysicsBody Body { get; }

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

    internal TransformedShape Shape { get; }
}
