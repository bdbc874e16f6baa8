using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>What a ray cast met.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray meets the collider's surface.</summary>
    public Vec3 point;

    /// <summary>Unit surface normal at the point, facing the ray's origin side.</summary>
    public Vec3 normal;

    /// <summary>Distance from the ray's origin to the point, in world units.</summary>
    public float distance;

    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The hit collider's rigid body, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? transform => collider?.transform;
}
