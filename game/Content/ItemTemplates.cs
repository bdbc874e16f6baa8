using Korvel.Engine.Mathematics;
using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;

namespace Korvel.Pelmora.Content;

/// <summary>The item templates: names, shapes and weights of our own; index 12 is the tutorial's.</summary>
public static class ItemTemplates
{
    /// <summary>Index of the tutorial's item.</summary>
    public const int TutorialIndex = 12;

    private sealed record Kind(string name, int weight, Mesh mesh, Vec3 size, ColorRGBA color);

    private static readonly Kind[] Kinds =
    [
        new("Crate", 1, Mesh.Box, new Vec3(0.8f, 0.8f, 0.8f), new ColorRGBA(0.78f, 0.55f, 0.3f)),
        new("Barrel", 2, Mesh.Cylinder, new Vec3(0.9f, 1.1f, 0.9f), new ColorRGBA(0.55f, 0.35f, 0.2f)),
        new("Pumpkin", 3, Mesh.Sphere, new Vec3(1.1f, 1.0f, 1.1f), new ColorRGBA(0.95f, 0.5f, 0.1f)),
        new("Anvil", 4, Mesh.Box, new Vec3(1.3f, 0.8f, 0.8f), new ColorRGBA(0.35f, 0.37f, 0.42f)),
        new("Cauldron", 5, Mesh.Cylinder, new Vec3(1.3f, 1.0f, 1.3f), new ColorRGBA(0.2f, 0.22f, 0.25f)),
        new("Boulder", 6, Mesh.Sphere, new Vec3(1.5f, 1.3f, 1.5f), new ColorRGBA(0.5f, 0.48f, 0.45f)),
        new("Bell", 8, Mesh.Cylinder, new Vec3(1.4f, 1.6f, 1.4f), new ColorRGBA(0.85f, 0.7f, 0.25f)),
        new("Safe", 10, Mesh.Box, new Vec3(1.5f, 1.6f, 1.5f), new ColorRGBA(0.3f, 0.45f, 0.4f)),
        new("Log", 12, Mesh.Cylinder, new Vec3(1.0f, 3.2f, 1.0f), new ColorRGBA(0.45f, 0.3f, 0.15f)),
        new("Totem", 15, Mesh.Box, new Vec3(1.2f, 2.8f, 1.2f), new ColorRGBA(0.6f, 0.2f, 0.25f)),
        new("Piano", 20, Mesh.Box, new Vec3(2.6f, 1.5f, 1.3f), new ColorRGBA(0.1f, 0.1f, 0.12f)),
        new("Statue", 25, Mesh.Box, new Vec3(1.6f, 3.4f, 1.6f), new ColorRGBA(0.9f, 0.9f, 0.85f)),
        new("Teddy", 4, Mesh.Sphere, new Vec3(1.0f, 1.0f, 1.0f), new ColorRGBA(0.85f, 0.6f, 0.75f)),
    ];

    /// <summary>Builds every template, in index order.</summary>
    public static GameObject[] BuildAll()
    {
        var result = new GameObject[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            result[i] = Build(Kinds[i]);
        }

        return result;
    }

    private static GameObject Build(Kind kind)
    {
        GameObject root = GameObject.CreateTemplate(kind.name);
        root.layer = Layers.Ground;
        root.transform.localPosition = new Vec3(0f, kind.size.Y / 2f, 0f);

        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.mass = 2f + kind.weight;
        rb.drag = 0.2f;
        rb.angularDrag = 0.5f;
        rb.useGravity = true;

        if (kind.mesh == Mesh.Sphere)
        {
            root.AddComponent<SphereCollider>().radius = kind.size.X / 2f;
        }
        else
        {
            root.AddComponent<BoxCollider>().size = kind.size;
        }

        GameObject look = GameObject.Create("Look", root.transform);
        // The cylinder mesh is two units tall; the others are unit sized.
        look.transform.localScale = kind.mesh == Mesh.Cylinder ? new Vec3(kind.size.X, kind.size.Y / 2f, kind.size.Z) : kind.size;
        MeshRenderer renderer = look.AddComponent<MeshRenderer>();
        renderer.mesh = kind.mesh;
        renderer.sharedMaterial = new Material(kind.color, kind.name);

        NavMeshObstacle obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.shape = kind.mesh == Mesh.Box ? NavObstacleShapeKind.Box : NavObstacleShapeKind.Circle;
        obstacle.size = kind.size;
        obstacle.radius = MathF.Max(kind.size.X, kind.size.Z) / 2f;

        GameObject weightUI = GameObject.Create("WeightUI", root.transform);
        weightUI.transform.localPosition = new Vec3(0f, kind.size.Y / 2f + 0.9f, 0f);
        TextMesh3D label = weightUI.AddComponent<TextMesh3D>();
        label.fontSize = 0.9f;
        label.color = new ColorRGBA(1f, 0.25f, 0.2f);
        label.billboard = true;

        PL_TossedItem item = root.AddComponent<PL_TossedItem>();
        item.rb = rb;
        item.weight = kind.weight;
        item.colors =
        [
            kind.color,
            ColorRGBA.Lerp(kind.color, new ColorRGBA(1f, 1f, 0.6f), 0.45f),
            ColorRGBA.Lerp(kind.color, new ColorRGBA(1f, 0.3f, 0.2f), 0.55f),
        ];
        item.weightUI = weightUI;
        item.text_weight = label;
        return root;
    }
}
