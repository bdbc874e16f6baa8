using System.Numerics;
using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider belongs to the enabled <see cref="Rigidbody"/> on its
/// object or nearest ancestor; without one it is static. Its size follows the transform's lossy scale.
/// It joins the physics world when enabled on an active object and takes effect at the next fixed step.
/// </summary>
public abstract class Collider : Behaviour, IIndexedSetItem
{
    [SerializeField]
    private bool isTriggerValue;

    [SerializeField]
    private Vec3 centerValue;

    internal PhysicsSystem? system;
    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    internal PhysicsShape? shape;

    // The shape it had on a body that was parked, taken back when the collider attaches to that body again.
    internal PhysicsShape? parkedShape;
    internal PhysicsBody? staticBody;
    internal Rigidbody? attachedBody;
    internal bool needsAttach;
    internal bool geometryDirty;
    internal int syncedVersion;
    internal Vec3 cachedLocalPosition;
    internal Quat cachedLocalRotation;
    internal Vec3 cachedLocalScale;
    internal Vec3 cachedBodyScale = new(float.NaN);
    internal int listenOwnVersion = -1;
    internal int listenBodyVersion = -1;
    internal GameObject? listenBodyObject;
    internal bool listens;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and pushes nothing. False by default.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue != value)
            {
                isTriggerValue = value;
                geometryDirty = true;
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with it). Zero by default.</summary>
    public Vec3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            geometryDirty = true;
        }
    }

    /// <summary>The enabled rigid body on this object or the nearest ancestor, or null when the collider is static.</summary>
    public Rigidbody? attachedRigidbody => shape is not null && staticBody is null ? attachedBody : FindRigidbody();

    /// <summary>The world-space box around the shape at the transform's current placement.</summary>
    public Bounds bounds
    {
        get
        {
            Transform t = transform;
            Vec3 scale = t.lossyScale;
            ShapeGeometry g = LocalGeometry(Vec3.Abs(scale));
            Quat rot = t.rotation;
            Vec3 c = t.position + Vector3.Transform(centerValue * scale, rot);
            return new Bounds { center = c, extents = g.WorldHalfExtents(rot) };
        }
    }

    /// <summary>The shape in the object's frame without scale, dimensions multiplied by the absolute scale.</summary>
    internal abstract ShapeGeometry LocalGeometry(Vec3 absScale);

    /// <summary>The shape placed in the frame of a body at the given world placement.</summary>
    internal ShapeGeometry GeometryIn(Vec3 framePosition, Quat frameRotation)
    {
        Transform t = transform;
        Vec3 scale = t.lossyScale;
        ShapeGeometry g = LocalGeometry(Vec3.Abs(scale));
        Quat rot = t.rotation;
        Vec3 worldCenter = t.position + Vector3.Transform(centerValue * scale, rot);
        Quat inv = Quat.Conjugate(frameRotation);
        g.LocalPosition = Vector3.Transform(worldCenter - framePosition, inv);
        g.LocalRotation = Quat.Normalize(inv * rot);
        return g;
    }

    internal Rigidbody? FindRigidbody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.isActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <inheritdoc />
    protected override void OnEnable() => PhysicsSystem.Require().AddCollider(this);

    /// <inheritdoc />
    protected override void OnDisable() => system?.RemoveCollider(this);

    /// <summary>Marks the shape for rebuilding at the next fixed step.</summary>
    protected void MarkGeometryDirty() => geometryDirty = true;
}
