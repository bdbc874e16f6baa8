using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora.Content;

/// <summary>The four effect pools: joining a crowd, death, toss and collision.</summary>
public static class Effects
{
    /// <summary>The most effects of one kind a pool holds.</summary>
    public const int MaxPooled = 64;

    /// <summary>Makes a pool object under a parent with its effect template.</summary>
    public static ParticlesPool CreatePool(string name, Transform parent, GameObject template, int prewarm)
    {
        GameObject go = GameObject.Create(name, parent);
        ParticlesPool pool = go.AddComponent<ParticlesPool>();
        pool.objectTemplate = template;
        pool.parent = go.transform;
        pool.countSpawnOnStart = prewarm;
        pool.maxObjects = MaxPooled;
        return pool;
    }

    // Seeds of the purely decorative effects, which must not draw from the game's random source.
    private const uint SparksSeed = 17;
    private const uint ConfettiSeed = 29;

    /// <summary>A burst of sparkles in the crowd's colour (tinted when played).</summary>
    public static GameObject Joining() => Build("JoinEffect", s =>
    {
        s.main.duration = 0.5f;
        s.main.startLifetime = new ParticleRange(0.4f, 0.7f);
        s.main.startSpeed = new ParticleRange(2.5f, 4.5f);
        s.main.startSize = new ParticleRange(0.18f, 0.32f);
        s.main.gravityModifier = -0.15f;
        s.main.maxParticles = 32;
        s.emission.SetBursts(new Burst(0f, 26));
        s.shape.shapeType = ParticleShapeType.Sphere;
        s.shape.radius = 0.3f;
        FadeOut(s, ColorRGBA.white);
    });

    /// <summary>A puff of grey dust where a person falls.</summary>
    public static GameObject Death() => Build("DeathEffect", s =>
    {
        s.main.duration = 0.8f;
        s.main.startLifetime = new ParticleRange(0.5f, 0.9f);
        s.main.startSpeed = new ParticleRange(1f, 2.5f);
        s.main.startSize = new ParticleRange(0.2f, 0.4f);
        s.main.startColor = new ColorRGBA(0.85f, 0.85f, 0.8f);
        s.main.gravityModifier = 0.1f;
        s.main.maxParticles = 24;
        s.emission.SetBursts(new Burst(0f, 14));
        s.shape.radius = 0.4f;
        FadeOut(s, new ColorRGBA(0.85f, 0.85f, 0.8f));
    });

    /// <summary>A cone of streaks along the toss.</summary>
    public static GameObject Toss() => Build("TossEffect", s =>
    {
        s.main.duration = 0.4f;
        s.main.startLifetime = new ParticleRange(0.25f, 0.45f);
        s.main.startSpeed = new ParticleRange(4f, 7f);
        s.main.startSize = new ParticleRange(0.1f, 0.2f);
        s.main.startColor = new ColorRGBA(1f, 0.95f, 0.7f);
        s.main.maxParticles = 24;
        s.emission.SetBursts(new Burst(0f, 18));
        s.shape.shapeType = ParticleShapeType.Cone;
        s.shape.angle = 20f;
        s.shape.radius = 0.2f;
        FadeOut(s, new ColorRGBA(1f, 0.95f, 0.7f));
    });

    /// <summary>A small burst of chips on impact.</summary>
    public static GameObject Collision() => Build("CollisionEffect", s =>
    {
        s.main.duration = 0.3f;
        s.main.startLifetime = new ParticleRange(0.2f, 0.4f);
        s.main.startSpeed = new ParticleRange(2f, 4f);
        s.main.startSize = new ParticleRange(0.08f, 0.16f);
        s.main.startColor = new ColorRGBA(0.95f, 0.85f, 0.6f);
        s.main.gravityModifier = 1f;
        s.main.maxParticles = 16;
        s.emission.SetBursts(new Burst(0f, 10));
        s.shape.radius = 0.3f;
        FadeOut(s, new ColorRGBA(0.95f, 0.85f, 0.6f));
    });

    /// <summary>Hot sparks flung from a knock-down.</summary>
    public static GameObject Sparks() => Build("SparksEffect", s =>
    {
        s.randomSeed = SparksSeed;
        s.main.duration = 0.35f;
        s.main.startLifetime = new ParticleRange(0.2f, 0.45f);
        s.main.startSpeed = new ParticleRange(4f, 8f);
        s.main.startSize = new ParticleRange(0.07f, 0.14f);
        s.main.startColor = new ColorRGBA(1f, 0.9f, 0.45f);
        s.main.gravityModifier = 1.2f;
        s.main.maxParticles = 20;
        s.emission.SetBursts(new Burst(0f, 16));
        s.shape.shapeType = ParticleShapeType.Sphere;
        s.shape.radius = 0.25f;
        FadeOut(s, new ColorRGBA(1f, 0.75f, 0.3f));
    });

    /// <summary>Confetti in five colours shot up over the winning crowd.</summary>
    public static GameObject Confetti()
    {
        ColorRGBA[] colours =
        [
            new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.75f, 1f), new(0.45f, 0.9f, 0.4f), new(0.9f, 0.45f, 1f),
        ];
        GameObject root = Build("ConfettiEffect", s => ConfettiOf(s, colours[0], 0));
        for (int i = 1; i < colours.Length; i++)
        {
            GameObject child = GameObject.Create("Colour" + i, root.transform);
            ConfettiOf(child.AddComponent<ParticleSystem>(), colours[i], i);
        }

        return root;
    }

    private static void ConfettiOf(ParticleSystem s, ColorRGBA colour, int index)
    {
        s.randomSeed = ConfettiSeed + (uint)index;
        s.main.duration = 0.6f;
        s.main.startLifetime = new ParticleRange(2.2f, 3.2f);
        s.main.startSpeed = new ParticleRange(7f, 12f);
        s.main.startSize = new ParticleRange(0.14f, 0.24f);
        s.main.startColor = colour;
        s.main.gravityModifier = 0.35f;
        s.main.maxParticles = 40;
        s.emission.SetBursts(new Burst(0f, 24), new Burst(0.3f, 12));
        s.shape.shapeType = ParticleShapeType.Cone;
        s.shape.angle = 35f;
        s.shape.radius = 0.8f;
        FadeOut(s, colour);
    }

    private static GameObject Build(string name, Action<ParticleSystem> configure)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.AddComponent<Timer>();
        ParticleSystem system = root.AddComponent<ParticleSystem>();
        configure(system);
        Particle particle = root.AddComponent<Particle>();
        particle.initType = InitType.Awake;
        return root;
    }

    private static void FadeOut(ParticleSystem s, ColorRGBA color)
    {
        s.colorOverLifetime.enabled = true;
        s.colorOverLifetime.color.SetKeys(
            [new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
    }
}
