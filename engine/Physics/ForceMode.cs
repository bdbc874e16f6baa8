namespace Korvel.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (mass counts).</summary>
    Force,

    /// <summary>An acceleration in units/s², applied over the next fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>A change of momentum, applied at once (mass counts).</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,

    /// <summary>Triggers are not seen.</summary>
    Ignore,

    /// <summary>Triggers are seen like solid colliders.</summary>
    Collide,
}
