using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>A contact between two colliders, passed to OnCollisionEnter. Valid only during the call.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider = null!;
}
