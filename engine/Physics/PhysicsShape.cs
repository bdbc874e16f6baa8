using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>
/// One collision shape in the world. A shape that leaves the world is never reused: a collider that
/// comes back gets a new shape with a new id, so its old trigger pairs end and new ones begin.
/// </summary>
internal sealed class PhysicsShape
{
    internal PhysicsShape(PhysicsBody body, int id, in ShapeGeometry geometry, bool isTrigger, int layer, object? owner)
    {
        Body = body;
        Id = id;
        Geometry = geometry;
        IsTrigger = isTrigger;
        Layer = layer;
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
    public int Layer { get; set; }

    /// <summary>Whether trigger pairs with this shape are worth tracking (someone listens on this side).</summary>
    public bool ReportsTriggers { get; set; } = true;

    public bool Removed { get; internal set; }

    internal RigidBodyShape Primitive { get; }

    internal TransformedShape Shape { get; }
}
