using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>Base of all collision shapes. Without a <see cref="Rigidbody"/> on its object or an ancestor it is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps through OnTrigger hooks and pushes nothing.</summary>
    public bool isTrigger;
}
