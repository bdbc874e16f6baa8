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

    /// <summary>A ring of sparkles in the crowd's colour (tinted when played).</summary>
    public static GameObject Joining() => Build("JoinEffect", s =>
    {
        s.main.duration = 0.5f;
        s.main.startLifetime = new ParticleRange(0.35f, 0.6f);
        s.main.startSpeed = new ParticleRange(1.5f, 3f);
        s.main.startSize = new ParticleRange(0.12f, 0.22f);
        s.main.gravityModifier = -0.2f;
        s.main.maxParticles = 24;
        s.emission.SetBursts(new Burst(0f, 16));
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
