using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Particles;

/// <summary>Where live particles are kept: relative to the world, or to the system's transform.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,

    /// <summary>Particles move with the system; positions are relative to its transform.</summary>
    Local,
}

/// <summary>The volume particles start in, and the direction they leave it.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a sphere, flying outward from its centre.</summary>
    Sphere,

    /// <summary>On a disc across the local Z axis, flying along +Z spread by the cone angle.</summary>
    Cone,
}

/// <summary>A value drawn uniformly between two bounds for each particle; a single float converts to a constant.</summary>
public struct ParticleRange
{
    /// <summary>Lower and upper bound (equal for a constant).</summary>
    public float min, max;

    /// <summary>A range from min to max.</summary>
    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A constant.</summary>
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    /// <summary>A constant; the same as the implicit conversion.</summary>
    public static ParticleRange FromSingle(float constant) => new(constant, constant);

    internal float Sample(ref ParticleRandom random) => min == max ? min : random.Range(min, max);
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public struct Burst
{
    /// <summary>Seconds after the start of the cycle.</summary>
    public float time;

    /// <summary>Particles emitted.</summary>
    public int count;

    /// <summary>Makes a burst.</summary>
    public Burst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>The main settings of a particle system. Defaults suit a short one-shot effect.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle; 1 unless set.</summary>
    public float duration = 1f;

    /// <summary>Start a new cycle at the end of each (false: stop emitting after one).</summary>
    public bool loop;

    /// <summary>Seconds each particle lives; 1 unless set.</summary>
    public ParticleRange startLifetime = 1f;

    /// <summary>Initial speed in units per second; 2 unless set.</summary>
    public ParticleRange startSpeed = 2f;

    /// <summary>Initial diameter in units; 0.2 unless set.</summary>
    public ParticleRange startSize = 0.2f;

    /// <summary>Colour of each new particle; white unless set.</summary>
    public ColorRGBA startColor = ColorRGBA.white;

    /// <summary>Multiple of 9.81 units/s² of downward acceleration; 0 unless set.</summary>
    public float gravityModifier;

    /// <summary>The most particles alive at once; the buffer is sized to it when the system plays. 100 unless set.</summary>
    public int maxParticles = 100;

    /// <summary>Where particles are kept; world unless set.</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Play as soon as the component first wakes (off unless set, so pooled copies stay quiet).</summary>
    public bool playOnAwake;
}

/// <summary>How many particles are emitted, and when.</summary>
[Serializable]
public sealed class EmissionModule
{
    /// <summary>Whether the system emits at all.</summary>
    public bool enabled = true;

    /// <summary>Particles per second while playing; 0 unless set.</summary>
    public float rateOverTime;

    /// <summary>Bursts of each cycle; none unless set.</summary>
    public Burst[] bursts = [];

    /// <summary>Replaces the bursts with a copy of the given ones.</summary>
    public void SetBursts(params Burst[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        bursts = (Burst[])values.Clone();
    }
}

/// <summary>Where particles start and which way they fly.</summary>
[Serializable]
public sealed class ShapeModule
{
    /// <summary>When false, particles start at the system's position and fly along its +Z.</summary>
    public bool enabled = true;

    /// <summary>The emitting volume; a sphere unless set.</summary>
    public ParticleShapeType shapeType = ParticleShapeType.Sphere;

    /// <summary>Radius in units of the sphere or of the cone's base; 0.1 unless set.</summary>
    public float radius = 0.1f;

    /// <summary>Half-angle of the cone in degrees; 25 unless set.</summary>
    public float angle = 25f;
}

/// <summary>A colour each particle is multiplied by over its life (0 at birth, 1 at death).</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    /// <summary>Off unless set; when off, particles keep their start colour.</summary>
    public bool enabled;

    /// <summary>The gradient over the particle's life; opaque white unless set.</summary>
    public Gradient color = new();
}
