using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Particles;

/// <summary>
/// A CPU particle emitter. It simulates in the frame's animation step on game time while it is enabled on
/// an active object; while inactive its particles hold still. After its duration a non-looping system stops
/// playing and its particles live out their lifetime. Emission is seeded from the engine's random source,
/// so a run repeats with its seed. Nothing allocates while it plays.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    /// <summary>Duration, looping, start values, gravity, capacity, simulation space.</summary>
    public MainModule main = new();

    /// <summary>Rate over time and bursts.</summary>
    public EmissionModule emission = new();

    /// <summary>The emitting volume.</summary>
    public ShapeModule shape = new();

    /// <summary>The colour over each particle's life.</summary>
    public ColorOverLifetimeModule colorOverLifetime = new();

    /// <summary>
    /// 0 (the default): emission is seeded from the engine's random source on the first play. Otherwise this
    /// seed, mixed with the system's own number, so a purely decorative effect leaves the game's random
    /// sequence as it was.
    /// </summary>
    public uint randomSeed;

    private readonly ParticleBuffer buffer = new(0);
    private ParticleRandom random;
    private bool seeded;

    // Counts decorative systems seeded on this thread, so pooled copies of one effect differ.
    [ThreadStatic]
    private static int decorativeSystems;
    private bool playing;
    private bool firstStep;
    private float cycleTime;
    private float rateCarry;
    internal int systemSlot = -1;

    /// <summary>True from Play until Stop or, for a non-looping system, the end of its duration.</summary>
    public bool isPlaying => playing;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive() => playing || buffer.Count > 0;

    /// <summary>Particles alive now.</summary>
    public int particleCount => buffer.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles (positions in <see cref="MainModule.simulationSpace"/>); valid until the next simulation step, Play or Clear.</summary>
    public ReadOnlySpan<ParticleState> liveParticles => buffer.Live;

    /// <summary>Starts emitting from the beginning of a cycle, unless already playing; with children, also every system on active descendants.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            ForDescendants(includeInactive: false, Op.Play);
        }
    }

    /// <summary>Stops emitting; live particles live out their lifetime. With children, also every system below.</summary>
    public void Stop(bool withChildren = true)
    {
        playing = false;
        if (withChildren)
        {
            ForDescendants(includeInactive: true, Op.Stop);
        }
    }

    /// <summary>Removes every live particle without changing whether the system plays; with children, also those of every system below.</summary>
    public void Clear(bool withChildren = true)
    {
        buffer.Clear();
        if (withChildren)
        {
            ForDescendants(includeInactive: true, Op.Clear);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (main.playOnAwake)
        {
            PlaySelf();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => ParticleSimulationSystem.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current?.FindSystem<ParticleSimulationSystem>()?.Remove(this);

    /// <summary>Ages, moves and emits for one step of game time.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f || (!playing && buffer.Count == 0))
        {
            return;
        }

        buffer.Step(deltaTime, new Vec3(0f, -Gravity * main.gravityModifier, 0f), colorOverLifetime.enabled ? colorOverLifetime.color : null);
        if (playing)
        {
            Emit(deltaTime);
        }
    }

    /// <summary>Makes the room for <see cref="MainModule.maxParticles"/> now, so that the first Play allocates nothing; a pool calls it for each new copy.</summary>
    public void Reserve()
    {
        if (buffer.Capacity != main.maxParticles)
        {
            buffer.Resize(Math.Max(0, main.maxParticles));
        }
    }

    private void PlaySelf()
    {
        if (playing)
        {
            return;
        }

        if (!seeded)
        {
            random = randomSeed != 0
                ? new ParticleRandom(unchecked(randomSeed * 0x9E3779B1u + (uint)++decorativeSystems))
                : new ParticleRandom(unchecked((uint)GameRandom.Range(int.MinValue, int.MaxValue)));
            seeded = true;
        }

        Reserve();
        playing = true;
        firstStep = true;
        cycleTime = 0f;
        rateCarry = 0f;
    }

    // Walks the step in pieces that end at cycle boundaries, so bursts of every cycle fire.
    private void Emit(float deltaTime)
    {
        float duration = MathF.Max(main.duration, 1e-3f);
        float left = deltaTime;
        int guard = 64;
        while (left > 0f && playing && guard-- > 0)
        {
            float start = cycleTime;
            float piece = MathF.Min(left, duration - start);
            float end = start + piece;
            if (emission.enabled)
            {
                Burst[] bursts = emission.bursts;
                for (int i = 0; i < bursts.Length; i++)
                {
                    float bt = bursts[i].time;
                    if ((bt > start || (firstStep && bt >= start)) && bt <= end)
                    {
                        EmitMany(bursts[i].count);
                    }
                }

                rateCarry += emission.rateOverTime * piece;
                int n = (int)rateCarry;
                rateCarry -= n;
                EmitMany(n);
            }

            firstStep = false;
            left -= piece;
            cycleTime = end;
            if (cycleTime >= duration)
            {
                if (main.loop)
                {
                    cycleTime = 0f;
                    firstStep = true;
                }
                else
                {
                    cycleTime = duration;
                    playing = false;
                }
            }
        }
    }

    private void EmitMany(int n)
    {
        if (n <= 0)
        {
            return;
        }

        Transform t = transform;
        bool world = main.simulationSpace == ParticleSimulationSpace.World;
        EmitFrame frame = world ? new EmitFrame(t.localToWorldMatrix, t.rotation) : EmitFrame.Identity;
        ColorRGBA start = main.startColor;
        if (colorOverLifetime.enabled)
        {
            ColorRGBA g = colorOverLifetime.color.Evaluate(0f);
            start = new ColorRGBA(start.r * g.r, start.g * g.g, start.b * g.b, start.a * g.a);
        }

        for (int i = 0; i < n && buffer.Count < buffer.Capacity; i++)
        {
            ShapePoint(out Vec3 position, out Vec3 direction);
            var p = new ParticleState
            {
                position = frame.Point(position),
                velocity = frame.Direction(direction) * main.startSpeed.Sample(ref random),
                size = main.startSize.Sample(ref random),
                lifetime = MathF.Max(main.startLifetime.Sample(ref random), 1e-4f),
                startColor = main.startColor,
                color = start,
            };
            buffer.Emit(p);
        }
    }

    private void ShapePoint(out Vec3 position, out Vec3 direction)
    {
        if (!shape.enabled)
        {
            position = Vec3.Zero;
            direction = Vec3.UnitZ;
            return;
        }

        if (shape.shapeType == ParticleShapeType.Cone)
        {
            // A point on the base disc; the farther out, the more the direction leans by the cone angle.
            float u = MathF.Sqrt(random.Value());
            (float sin, float cos) = MathF.SinCos(random.Range(0f, 2f * MathF.PI));
            position = new Vec3(cos * u * shape.radius, sin * u * shape.radius, 0f);
            float lean = MathF.Tan(Math.Clamp(shape.angle, 0f, 89f) * (MathF.PI / 180f)) * u;
            direction = Vec3.Normalize(new Vec3(cos * lean, sin * lean, 1f));
            return;
        }

        direction = random.OnUnitSphere();
        position = direction * (shape.radius * random.Value());
    }

    private void ForDescendants(bool includeInactive, Op op)
    {
        List<ParticleSystem> list = ParticleSimulationSystem.Current.RentScratch();
        try
        {
            gameObject.GetComponentsInChildren(includeInactive, list);
            for (int i = 0; i < list.Count; i++)
            {
                ParticleSystem ps = list[i];
                if (ReferenceEquals(ps, this))
                {
                    continue;
                }

                switch (op)
                {
                    case Op.Play:
                        ps.PlaySelf();
                        break;
                    case Op.Stop:
                        ps.playing = false;
                        break;
                    default:
                        ps.buffer.Clear();
                        break;
                }
            }
        }
        finally
        {
            ParticleSimulationSystem.Current.ReturnScratch(list);
        }
    }

    private enum Op
    {
        Play,
        Stop,
        Clear,
    }

    // The world frame of one emission batch, read once per batch rather than per particle.
    private readonly struct EmitFrame
    {
        private readonly System.Numerics.Matrix4x4 matrix;
        private readonly Quat rotation;
        private readonly bool identity;

        public EmitFrame(System.Numerics.Matrix4x4 matrix, Quat rotation)
        {
            this.matrix = matrix;
            this.rotation = rotation;
            identity = false;
        }

        private EmitFrame(bool identity)
        {
            matrix = System.Numerics.Matrix4x4.Identity;
            rotation = Quat.Identity;
            this.identity = identity;
        }

        public static EmitFrame Identity => new(true);

        public Vec3 Point(Vec3 p) => identity ? p : Vec3.Transform(p, matrix);

        public Vec3 Direction(Vec3 d) => identity ? d : Vec3.Transform(d, rotation);
    }
}
