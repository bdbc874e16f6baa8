namespace Korvel.Utility;

/// <summary>A pool of pooled <see cref="Particle"/> effects.</summary>
public class ParticlesPool : SimplePool
{
    /// <summary>A free effect, marked busy, or null when every effect is busy and the cap is reached.</summary>
    public Particle? GetFreeParticle() => GetFreeObjectAs<Particle>();
}
