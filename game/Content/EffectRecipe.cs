using Korvel.Engine.Mathematics;
using Korvel.Engine.Particles;

namespace Korvel.Pelmora.Content;

/// <summary>
/// One burst effect as a row of data: its length, how its particles start, how many, from what shape, and
/// the colour they fade out in. Values left null keep the particle system's own defaults.
/// </summary>
public sealed record EffectRecipe
{
    /// <summary>Name of the effect's template object.</summary>
    public required string Name { get; init; }

    /// <summary>Seconds the system emits.</summary>
    public required float Duration { get; init; }

    /// <summary>Seconds each particle lives.</summary>
    public required ParticleRange Lifetime { get; init; }

    /// <summary>Starting speed, units a second.</summary>
    public required ParticleRange Speed { get; init; }

    /// <summary>Starting size, units.</summary>
    public required ParticleRange Size { get; init; }

    /// <summary>Particles alive at once, at most.</summary>
    public required int MaxParticles { get; init; }

    /// <summary>When and how many particles burst out.</summary>
    public required IReadOnlyList<Burst> Bursts { get; init; }

    /// <summary>Radius of the emitting shape, units.</summary>
    public required float ShapeRadius { get; init; }

    /// <summary>Colour the particles keep while they fade out over the last part of their life.</summary>
    public required ColorRGBA FadeColor { get; init; }

    /// <summary>Starting colour; tinted effects leave it to whoever plays them.</summary>
    public ColorRGBA? StartColor { get; init; }

    /// <summary>Share of gravity that pulls the particles; negative floats them up.</summary>
    public float? Gravity { get; init; }

    /// <summary>Emitting shape.</summary>
    public ParticleShapeType? Shape { get; init; }

    /// <summary>Half-angle of a cone shape, degrees.</summary>
    public float? ConeAngle { get; init; }

    /// <summary>A seed of its own, for purely decorative effects that must not draw from the game's random source.</summary>
    public uint? Seed { get; init; }

    /// <summary>Sets a particle system up as this row says.</summary>
    public void ApplyTo(ParticleSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (Seed is uint seed)
        {
            system.randomSeed = seed;
        }

        system.main.duration = Duration;
        system.main.startLifetime = Lifetime;
        system.main.startSpeed = Speed;
        system.main.startSize = Size;
        if (StartColor is ColorRGBA color)
        {
            system.main.startColor = color;
        }

        if (Gravity is float gravity)
        {
            system.main.gravityModifier = gravity;
        }

        system.main.maxParticles = MaxParticles;
        var bursts = new Burst[Bursts.Count];
        for (int i = 0; i < bursts.Length; i++)
        {
            bursts[i] = Bursts[i];
        }

        system.emission.SetBursts(bursts);
        if (Shape is ParticleShapeType shape)
        {
            system.shape.shapeType = shape;
        }

        if (ConeAngle is float angle)
        {
            system.shape.angle = angle;
        }

        system.shape.radius = ShapeRadius;
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.color.SetKeys(
            [new GradientColorKey(FadeColor, 0f), new GradientColorKey(FadeColor, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
    }
}
