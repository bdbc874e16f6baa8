using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Korvel.Pelmora.Content;

/// <summary>The burst effects as rows of data, the templates made from them and their pools.</summary>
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

    /// <summary>A burst of sparkles in the crowd's colour (tinted when played).</summary>
    public static readonly EffectRecipe JoinRecipe = new()
    {
        Name = "JoinEffect",
        Duration = 0.5f,
        Lifetime = new ParticleRange(0.4f, 0.7f),
        Speed = new ParticleRange(2.5f, 4.5f),
        Size = new ParticleRange(0.18f, 0.32f),
        Gravity = -0.15f,
        MaxParticles = 32,
        Bursts = [new Burst(0f, 26)],
        Shape = ParticleShapeType.Sphere,
        ShapeRadius = 0.3f,
        FadeColor = ColorRGBA.white,
    };

    /// <summary>A puff of grey dust where a person falls.</summary>
    public static readonly EffectRecipe DeathRecipe = new()
    {
        Name = "DeathEffect",
        Duration = 0.8f,
        Lifetime = new ParticleRange(0.5f, 0.9f),
        Speed = new ParticleRange(1f, 2.5f),
        Size = new ParticleRange(0.2f, 0.4f),
        StartColor = new ColorRGBA(0.85f, 0.85f, 0.8f),
        Gravity = 0.1f,
        MaxParticles = 24,
        Bursts = [new Burst(0f, 14)],
        ShapeRadius = 0.4f,
        FadeColor = new ColorRGBA(0.85f, 0.85f, 0.8f),
    };

    /// <summary>A cone of streaks along the toss.</summary>
    public static readonly EffectRecipe TossRecipe = new()
    {
        Name = "TossEffect",
        Duration = 0.4f,
        Lifetime = new ParticleRange(0.25f, 0.45f),
        Speed = new ParticleRange(4f, 7f),
        Size = new ParticleRange(0.1f, 0.2f),
        StartColor = new ColorRGBA(1f, 0.95f, 0.7f),
        MaxParticles = 24,
        Bursts = [new Burst(0f, 18)],
        Shape = ParticleShapeType.Cone,
        ConeAngle = 20f,
        ShapeRadius = 0.2f,
        FadeColor = new ColorRGBA(1f, 0.95f, 0.7f),
    };

    /// <summary>A small burst of chips on impact.</summary>
    public static readonly EffectRecipe CollisionRecipe = new()
    {
        Name = "CollisionEffect",
        Duration = 0.3f,
        Lifetime = new ParticleRange(0.2f, 0.4f),
        Speed = new ParticleRange(2f, 4f),
        Size = new ParticleRange(0.08f, 0.16f),
        StartColor = new ColorRGBA(0.95f, 0.85f, 0.6f),
        Gravity = 1f,
        MaxParticles = 16,
        Bursts = [new Burst(0f, 10)],
        ShapeRadius = 0.3f,
        FadeColor = new ColorRGBA(0.95f, 0.85f, 0.6f),
    };

    /// <summary>Hot sparks flung from a knock-down.</summary>
    public static readonly EffectRecipe SparksRecipe = new()
    {
        Name = "SparksEffect",
        Seed = 17,
        Duration = 0.35f,
        Lifetime = new ParticleRange(0.2f, 0.45f),
        Speed = new ParticleRange(4f, 8f),
        Size = new ParticleRange(0.07f, 0.14f),
        StartColor = new ColorRGBA(1f, 0.9f, 0.45f),
        Gravity = 1.2f,
        MaxParticles = 20,
        Bursts = [new Burst(0f, 16)],
        Shape = ParticleShapeType.Sphere,
        ShapeRadius = 0.25f,
        FadeColor = new ColorRGBA(1f, 0.75f, 0.3f),
    };

    /// <summary>Confetti shot up over the winning crowd, one system a colour; the row's colour is replaced per system.</summary>
    public static readonly EffectRecipe ConfettiRecipe = new()
    {
        Name = "ConfettiEffect",
        Seed = 29,
        Duration = 0.6f,
        Lifetime = new ParticleRange(2.2f, 3.2f),
        Speed = new ParticleRange(7f, 12f),
        Size = new ParticleRange(0.14f, 0.24f),
        Gravity = 0.35f,
        MaxParticles = 40,
        Bursts = [new Burst(0f, 24), new Burst(0.3f, 12)],
        Shape = ParticleShapeType.Cone,
        ConeAngle = 35f,
        ShapeRadius = 0.8f,
        FadeColor = ColorRGBA.white,
    };

    /// <summary>The confetti's colours, one particle system each.</summary>
    public static readonly IReadOnlyList<ColorRGBA> ConfettiColours =
    [
        new(1f, 0.3f, 0.35f), new(1f, 0.85f, 0.2f), new(0.3f, 0.75f, 1f), new(0.45f, 0.9f, 0.4f), new(0.9f, 0.45f, 1f),
    ];

    /// <summary>The template of a joining burst.</summary>
    public static GameObject Joining() => Build(JoinRecipe);

    /// <summary>The template of a death puff.</summary>
    public static GameObject Death() => Build(DeathRecipe);

    /// <summary>The template of a toss's streaks.</summary>
    public static GameObject Toss() => Build(TossRecipe);

    /// <summary>The template of an impact's chips.</summary>
    public static GameObject Collision() => Build(CollisionRecipe);

    /// <summary>The template of a knock-down's sparks.</summary>
    public static GameObject Sparks() => Build(SparksRecipe);

    /// <summary>The template of the victory confetti: the first colour on the root, the others on children.</summary>
    public static GameObject Confetti()
    {
        GameObject root = Build(ConfettiOf(0));
        for (int i = 1; i < ConfettiColours.Count; i++)
        {
            GameObject child = GameObject.Create("Colour" + i, root.transform);
            ConfettiOf(i).ApplyTo(child.AddComponent<ParticleSystem>());
        }

        return root;
    }

    private static EffectRecipe ConfettiOf(int index) => ConfettiRecipe with
    {
        Seed = ConfettiRecipe.Seed + (uint)index,
        StartColor = ConfettiColours[index],
        FadeColor = ConfettiColours[index],
    };

    private static GameObject Build(EffectRecipe recipe)
    {
        GameObject root = GameObject.CreateTemplate(recipe.Name);
        root.AddComponent<Timer>();
        recipe.ApplyTo(root.AddComponent<ParticleSystem>());
        Particle particle = root.AddComponent<Particle>();
        particle.initType = InitType.Awake;
        return root;
    }
}
