using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Particles;

/// <summary>One live particle as the renderer reads it.</summary>
public struct ParticleState
{
    /// <summary>Position, in world space or in the system's local space (see the system's simulation space).</summary>
    public Vec3 position;

    /// <summary>Velocity in units per second, in the same space as the position.</summary>
    public Vec3 velocity;

    /// <summary>Diameter in world units.</summary>
    public float size;

    /// <summary>Seconds lived so far.</summary>
    public float age;

    /// <summary>Seconds the particle lives in all.</summary>
    public float lifetime;

    /// <summary>The colour given at emission.</summary>
    public ColorRGBA startColor;

    /// <summary>The colour to draw now: the start colour times the colour-over-lifetime gradient.</summary>
    public ColorRGBA color;
}

/// <summary>
/// Fixed-capacity storage of live particles. Dead particles are swapped out, so the live ones
/// always fill the front; nothing allocates after construction.
/// </summary>
public sealed class ParticleBuffer
{
    private ParticleState[] items;
    private int count;

    /// <summary>Makes a buffer for at most <paramref name="capacity"/> particles (0 or more).</summary>
    public ParticleBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        items = new ParticleState[capacity];
    }

    /// <summary>The most particles alive at once.</summary>
    public int Capacity => items.Length;

    /// <summary>Particles alive now.</summary>
    public int Count => count;

    /// <summary>The live particles; valid until the next step, emission or clear.</summary>
    public ReadOnlySpan<ParticleState> Live => new(items, 0, count);

    /// <summary>Adds a particle; false when the buffer is full, and the particle is dropped.</summary>
    public bool Emit(in ParticleState particle)
    {
        if (count >= items.Length)
        {
            return false;
        }

        items[count++] = particle;
        return true;
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Changes the capacity; allocates, so call it outside play. Particles beyond the new capacity are dropped.</summary>
    public void Resize(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (capacity == items.Length)
        {
            return;
        }

        var next = new ParticleState[capacity];
        count = Math.Min(count, capacity);
        Array.Copy(items, next, count);
        items = next;
    }

    /// <summary>
    /// Ages every particle by <paramref name="deltaTime"/> seconds, removes those whose lifetime is over,
    /// and moves the rest under a constant acceleration. A null gradient leaves colours at their start colour.
    /// </summary>
    public void Step(float deltaTime, Vec3 acceleration, Gradient? colorOverLifetime)
    {
        ParticleState[] p = items;
        int i = 0;
        while (i < count)
        {
            ref ParticleState s = ref p[i];
            s.age += deltaTime;
            if (s.age >= s.lifetime)
            {
                s = p[--count];
                continue;
            }

            s.velocity += acceleration * deltaTime;
            s.position += s.velocity * deltaTime;
            if (colorOverLifetime is null)
            {
                s.color = s.startColor;
            }
            else
            {
                ColorRGBA g = colorOverLifetime.Evaluate(s.age / s.lifetime);
                s.color = new ColorRGBA(s.startColor.r * g.r, s.startColor.g * g.g, s.startColor.b * g.b, s.startColor.a * g.a);
            }

            i++;
        }
    }
}

/// <summary>A small seeded generator (xorshift32) per particle system, so effects repeat with the engine seed.</summary>
public struct ParticleRandom
{
    private uint state;

    /// <summary>Starts a sequence; a zero seed is replaced, since xorshift never leaves zero.</summary>
    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) / 16777215f;
    }

    /// <summary>A float from min to max.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A direction of unit length, uniform over the sphere.</summary>
    public Vec3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        (float sin, float cos) = MathF.SinCos(a);
        return new Vec3(r * cos, r * sin, z);
    }
}
