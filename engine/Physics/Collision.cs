using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vec3 point;

    /// <summary>Unit normal at the contact, pointing from the other collider toward the receiver's.</summary>
    public Vec3 normal;

    /// <summary>The receiver's collider.</summary>
    public Collider thisCollider;

    /// <summary>The other collider.</summary>
    public Collider otherCollider;
}

/// <summary>
/// A contact that began in the last physics step, passed to OnCollisionEnter. Describes the other
/// side; the instance is reused, so it is valid only during the call.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contactArray = new ContactPoint[1];

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>Velocity of the receiver's body minus the other's at the moment of contact (units/s).</summary>
    public Vec3 relativeVelocity { get; private set; }

    /// <summary>The contact points (one); the array is reused like the collision.</summary>
    public ContactPoint[] contacts => contactArray;

    /// <summary>Number of contact points.</summary>
    public int contactCount => 1;

    /// <summary>The contact point at an index.</summary>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        return contactArray[0];
    }

    internal void Set(Collider self, Collider other, Rigidbody? otherBody, Vec3 point, Vec3 normal, Vec3 relative)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relative;
        contactArray[0] = new ContactPoint { point = point, normal = normal, thisCollider = self, otherCollider = other };
    }

    /// <summary>Lets go of the colliders once the hooks are sent, so a reused report keeps no unloaded level alive.</summary>
    internal void Clear()
    {
        collider = null!;
        rigidbody = null;
        contactArray[0] = default;
    }
}
