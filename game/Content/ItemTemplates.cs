/*
 * Turns a table of item descriptions into ready game objects. BuildAll walks Kinds in order and
 * Build makes each entry: a rigid body, one collider, the visible pieces, a navigation obstacle, a
 * weight label, and the PL_TossedItem that links body, label and state colours. Collider and
 * obstacle come from the entry's mesh and size, while the look comes from its parts, so a change
 * to one does not carry over to the other. An item is known by its position in the table, which is
 * also its position in the returned array.
 */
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

    /// <summary>
    /// The mesh here is not drawn: it only selects the collider and obstacle shapes. Size is the
    /// full extent in world units and also sets the resting height, the obstacle's radius and the
    /// label's height, so keep it close to the outline the parts make. Weight feeds both the body's
    /// mass and the PL_TossedItem.
    /// </summary>
    private sealed record Kind(string name, int weight, Mesh mesh, Vec3 size, ColorRGBA color, Part[] parts);

    /// <summary>
    /// One visible piece of an item, placed from the item's centre in world units (the cylinder and capsule
    /// are two units tall, so their Y scale is half their height). The first piece takes the item's state
    /// colours; the others keep theirs (a shade of the item's colour, or a colour of their own).
    /// </summary>
    private sealed record Part(Mesh mesh, Vec3 position, Vec3 scale, float shade = 1f, ColorRGBA? color = null, Vec3 euler = default);

    /// <summary>
    /// These shared colours must stay above Kinds: static fields are initialised from top to
    /// bottom, and the table reads them while it is being built.
    /// </summary>
    private static readonly ColorRGBA Iron = new(0.3f, 0.31f, 0.34f);
    private static readonly ColorRGBA PaleWood = new(0.9f, 0.78f, 0.55f);
    private static readonly ColorRGBA Leaf = new(0.25f, 0.55f, 0.2f);
    private static readonly ColorRGBA Ivory = new(0.96f, 0.95f, 0.9f);
    private static readonly ColorRGBA Gold = new(0.95f, 0.78f, 0.25f);

    /// <summary>
    /// The order is part of the contract. TutorialIndex 12 points at the last row, Teddy, so a row
    /// inserted before it shifts the tutorial's item. The first twelve rows rise in weight from 1
    /// to 25, and Teddy breaks that run with 4. In each row the first part has neither a shade nor
    /// a colour of its own, so it starts in the kind's plain colour, the same as the first state
    /// colour set in Build.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("Crate", 1, Mesh.Box, new Vec3(0.8f, 0.8f, 0.8f), new ColorRGBA(0.78f, 0.55f, 0.3f),
        [
            new(Mesh.Box, V(0, 0, 0), V(0.8f, 0.8f, 0.8f)),
            new(Mesh.Box, V(0, 0.3f, 0), V(0.84f, 0.12f, 0.84f), 0.7f),
            new(Mesh.Box, V(0, -0.3f, 0), V(0.84f, 0.12f, 0.84f), 0.7f),
            new(Mesh.Box, V(0.35f, 0, 0.35f), V(0.12f, 0.84f, 0.12f), 0.7f),
            new(Mesh.Box, V(-0.35f, 0, 0.35f), V(0.12f, 0.84f, 0.12f), 0.7f),
            new(Mesh.Box, V(0.35f, 0, -0.35f), V(0.12f, 0.84f, 0.12f), 0.7f),
            new(Mesh.Box, V(-0.35f, 0, -0.35f), V(0.12f, 0.84f, 0.12f), 0.7f),
        ]),
        new("Barrel", 2, Mesh.Cylinder, new Vec3(0.9f, 1.1f, 0.9f), new ColorRGBA(0.55f, 0.35f, 0.2f),
        [
            new(Mesh.Cylinder, V(0, 0, 0), V(0.9f, 0.55f, 0.9f)),
            new(Mesh.Cylinder, V(0, 0.34f, 0), V(0.94f, 0.05f, 0.94f), color: Iron),
            new(Mesh.Cylinder, V(0, -0.34f, 0), V(0.94f, 0.05f, 0.94f), color: Iron),
            new(Mesh.Cylinder, V(0, 0.55f, 0), V(0.78f, 0.01f, 0.78f), 1.25f),
        ]),
        new("Pumpkin", 3, Mesh.Sphere, new Vec3(1.1f, 1.0f, 1.1f), new ColorRGBA(0.95f, 0.5f, 0.1f),
        [
            new(Mesh.Sphere, V(0, 0, 0), V(1.1f, 0.95f, 1.1f)),
            new(Mesh.Sphere, V(0, 0, 0), V(0.7f, 1f, 1.16f), 0.9f),
            new(Mesh.Sphere, V(0, 0, 0), V(1.16f, 1f, 0.7f), 0.9f),
            new(Mesh.Cylinder, V(0, 0.52f, 0), V(0.12f, 0.08f, 0.12f), color: Leaf),
        ]),
        new("Anvil", 4, Mesh.Box, new Vec3(1.3f, 0.8f, 0.8f), new ColorRGBA(0.35f, 0.37f, 0.42f),
        [
            new(Mesh.Box, V(-0.1f, 0.25f, 0), V(0.95f, 0.3f, 0.7f)),
            new(Mesh.Cone, V(0.55f, 0.25f, 0), V(0.34f, 0.5f, 0.34f), 1f, euler: V(0, 0, -90)),
            new(Mesh.Box, V(-0.1f, -0.05f, 0), V(0.42f, 0.32f, 0.45f), 0.85f),
            new(Mesh.Box, V(-0.1f, -0.3f, 0), V(0.9f, 0.2f, 0.8f), 0.85f),
        ]),
        new("Cauldron", 5, Mesh.Cylinder, new Vec3(1.3f, 1.0f, 1.3f), new ColorRGBA(0.2f, 0.22f, 0.25f),
        [
            new(Mesh.Sphere, V(0, -0.05f, 0), V(1.3f, 0.9f, 1.3f)),
            new(Mesh.Cylinder, V(0, 0.36f, 0), V(1.02f, 0.06f, 1.02f), 1.6f),
            new(Mesh.Cylinder, V(0, 0.38f, 0), V(0.86f, 0.06f, 0.86f), color: new ColorRGBA(0.45f, 0.85f, 0.3f)),
            new(Mesh.Cylinder, V(0.35f, -0.44f, 0), V(0.14f, 0.06f, 0.14f)),
            new(Mesh.Cylinder, V(-0.2f, -0.44f, 0.3f), V(0.14f, 0.06f, 0.14f)),
            new(Mesh.Cylinder, V(-0.2f, -0.44f, -0.3f), V(0.14f, 0.06f, 0.14f)),
        ]),
        new("Boulder", 6, Mesh.Sphere, new Vec3(1.5f, 1.3f, 1.5f), new ColorRGBA(0.5f, 0.48f, 0.45f),
        [
            new(Mesh.Sphere, V(0, 0, 0), V(1.5f, 1.25f, 1.45f)),
            new(Mesh.Sphere, V(0.38f, 0.22f, 0.2f), V(0.8f, 0.7f, 0.8f), 0.88f),
            new(Mesh.Sphere, V(-0.32f, 0.18f, -0.3f), V(0.75f, 0.65f, 0.7f), 1.12f),
        ]),
        new("Bell", 8, Mesh.Cylinder, new Vec3(1.4f, 1.6f, 1.4f), new ColorRGBA(0.85f, 0.7f, 0.25f),
        [
            new(Mesh.Cone, V(0, -0.15f, 0), V(1.4f, 1.3f, 1.4f)),
            new(Mesh.Sphere, V(0, 0.4f, 0), V(0.8f, 0.75f, 0.8f), 1.05f),
            new(Mesh.Cylinder, V(0, -0.78f, 0), V(1.44f, 0.03f, 1.44f), 0.8f),
            new(Mesh.Sphere, V(0, 0.76f, 0), V(0.24f, 0.24f, 0.24f), color: Iron),
        ]),
        new("Safe", 10, Mesh.Box, new Vec3(1.5f, 1.6f, 1.5f), new ColorRGBA(0.3f, 0.45f, 0.4f),
        [
            new(Mesh.Box, V(0, 0, 0), V(1.5f, 1.6f, 1.5f)),
            new(Mesh.Box, V(0, 0, 0.755f), V(1.2f, 1.3f, 0.04f), 0.75f),
            new(Mesh.Cylinder, V(0, 0.15f, 0.78f), V(0.42f, 0.03f, 0.42f), color: Gold, euler: V(90, 0, 0)),
            new(Mesh.Box, V(0.42f, 0.15f, 0.79f), V(0.08f, 0.34f, 0.06f), color: Gold),
        ]),
        new("Log", 12, Mesh.Cylinder, new Vec3(1.0f, 3.2f, 1.0f), new ColorRGBA(0.45f, 0.3f, 0.15f),
        [
            new(Mesh.Cylinder, V(0, 0, 0), V(1f, 1.6f, 1f)),
            new(Mesh.Cylinder, V(0, 1.6f, 0), V(0.86f, 0.01f, 0.86f), color: PaleWood),
            new(Mesh.Cylinder, V(0, -1.6f, 0), V(0.86f, 0.01f, 0.86f), color: PaleWood),
            new(Mesh.Cylinder, V(0, 0.7f, 0), V(1.04f, 0.05f, 1.04f), 0.75f),
            new(Mesh.Cylinder, V(0, -0.5f, 0), V(1.04f, 0.05f, 1.04f), 0.75f),
        ]),
        new("Totem", 15, Mesh.Box, new Vec3(1.2f, 2.8f, 1.2f), new ColorRGBA(0.6f, 0.2f, 0.25f),
        [
            new(Mesh.Box, V(0, 0, 0), V(1f, 2.8f, 1f)),
            new(Mesh.Box, V(0, -0.7f, 0), V(1.08f, 0.14f, 1.08f), color: Gold),
            new(Mesh.Box, V(0, 0.2f, 0), V(1.08f, 0.14f, 1.08f), color: new ColorRGBA(0.2f, 0.55f, 0.55f)),
            new(Mesh.Box, V(0, 1.1f, 0), V(1.9f, 0.22f, 0.32f), color: Gold),
            new(Mesh.Sphere, V(0.22f, 0.6f, 0.5f), V(0.22f, 0.22f, 0.12f), color: Ivory),
            new(Mesh.Sphere, V(-0.22f, 0.6f, 0.5f), V(0.22f, 0.22f, 0.12f), color: Ivory),
        ]),
        new("Piano", 20, Mesh.Box, new Vec3(2.6f, 1.5f, 1.3f), new ColorRGBA(0.1f, 0.1f, 0.12f),
        [
            new(Mesh.Box, V(0, 0.2f, -0.1f), V(2.6f, 1.1f, 1.1f)),
            new(Mesh.Box, V(0, 0.02f, 0.52f), V(2.3f, 0.12f, 0.32f), color: Ivory),
            new(Mesh.Box, V(0, 0.09f, 0.46f), V(2.1f, 0.05f, 0.14f), color: new ColorRGBA(0.05f, 0.05f, 0.06f)),
            new(Mesh.Cylinder, V(1.1f, -0.55f, 0.45f), V(0.14f, 0.2f, 0.14f), 1.5f),
            new(Mesh.Cylinder, V(-1.1f, -0.55f, 0.45f), V(0.14f, 0.2f, 0.14f), 1.5f),
            new(Mesh.Cylinder, V(1.1f, -0.55f, -0.45f), V(0.14f, 0.2f, 0.14f), 1.5f),
            new(Mesh.Cylinder, V(-1.1f, -0.55f, -0.45f), V(0.14f, 0.2f, 0.14f), 1.5f),
        ]),
        new("Statue", 25, Mesh.Box, new Vec3(1.6f, 3.4f, 1.6f), new ColorRGBA(0.9f, 0.9f, 0.85f),
        [
            new(Mesh.Box, V(0, -1.15f, 0), V(1.6f, 1.1f, 1.6f)),
            new(Mesh.Capsule, V(0, 0.3f, 0), V(0.75f, 0.6f, 0.75f), 0.95f),
            new(Mesh.Sphere, V(0, 1.3f, 0), V(0.6f, 0.6f, 0.6f), 0.95f),
            new(Mesh.Capsule, V(0.5f, 0.55f, 0), V(0.22f, 0.45f, 0.22f), 0.95f, euler: V(0, 0, 30)),
            new(Mesh.Capsule, V(-0.5f, 0.55f, 0), V(0.22f, 0.45f, 0.22f), 0.95f, euler: V(0, 0, -30)),
        ]),
        new("Teddy", 4, Mesh.Sphere, new Vec3(1.0f, 1.0f, 1.0f), new ColorRGBA(0.85f, 0.6f, 0.75f),
        [
            new(Mesh.Sphere, V(0, -0.12f, 0), V(0.95f, 0.8f, 0.85f)),
            new(Mesh.Sphere, V(0, 0.35f, 0), V(0.6f, 0.55f, 0.55f)),
            new(Mesh.Sphere, V(0.24f, 0.6f, 0), V(0.22f, 0.22f, 0.12f), 0.85f),
            new(Mesh.Sphere, V(-0.24f, 0.6f, 0), V(0.22f, 0.22f, 0.12f), 0.85f),
            new(Mesh.Sphere, V(0, 0.3f, 0.27f), V(0.24f, 0.18f, 0.16f), color: Ivory),
        ]),
    ];

    private static Vec3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Builds every template, in index order.</summary>
    public static GameObject[] BuildAll()
    {
        // Each call builds a fresh set of templates, and result[i] belongs to Kinds[i].
        var result = new GameObject[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            result[i] = Build(Kinds[i]);
        }

        return result;
    }

    /// <summary>
    /// Multiplies each channel, so a factor below 1 darkens and one above 1 lightens: the
    /// Cauldron's rim, at 1.6, turns (0.2, 0.22, 0.25) into (0.32, 0.352, 0.4). The clamp stops a
    /// bright channel at 1, as with 0.9 at 1.25, which would reach 1.125. The alpha of the input is
    /// not passed on.
    /// </summary>
    private static ColorRGBA Shade(ColorRGBA c, float by) =>
        new(Math.Clamp(c.r * by, 0f, 1f), Math.Clamp(c.g * by, 0f, 1f), Math.Clamp(c.b * by, 0f, 1f));

    private static GameObject Build(Kind kind)
    {
        GameObject root = GameObject.CreateTemplate(kind.name);
        // Pick-up triggers meet only this layer, so an item on another layer can't be found by
        // them.
        root.layer = Layers.Ground;
        // The origin is the item's centre, so it is raised by half its height to stand on the
        // floor: the Statue, 3.4 tall, sits at 1.7.
        root.transform.localPosition = new Vec3(0f, kind.size.Y / 2f, 0f);

        Rigidbody rb = root.AddComponent<Rigidbody>();
        // The constant 2 evens out the masses: the Crate gets 3 and the Statue 27, a ratio of 9
        // where their weights differ by 25.
        rb.mass = 2f + kind.weight;
        rb.drag = 0.2f;
        rb.angularDrag = 0.5f;
        rb.useGravity = true;

        // Only the X size counts for a sphere, so the Pumpkin gets a radius of 0.55 whatever its
        // height.
        if (kind.mesh == Mesh.Sphere)
        {
            root.AddComponent<SphereCollider>().radius = kind.size.X / 2f;
        }
        else
        {
            // Cylinder kinds land here too: the Barrel collides as a box of 0.9 by 1.1 by 0.9.
            root.AddComponent<BoxCollider>().size = kind.size;
        }

        // The first piece is the one the item's state colours.
        for (int i = 0; i < kind.parts.Length; i++)
        {
            Part part = kind.parts[i];
            // Pieces get no collider of their own, so details that stick out change the look but
            // not the physics. Names run Look, Detail1, Detail2 and so on.
            GameObject look = GameObject.Create(i == 0 ? "Look" : "Detail" + i, root.transform);
            look.transform.localPosition = part.position;
            look.transform.localEulerAngles = part.euler;
            look.transform.localScale = part.scale;
            MeshRenderer renderer = look.AddComponent<MeshRenderer>();
            renderer.mesh = part.mesh;
            // One blob under the item is enough.
            renderer.castShadow = i == 0;
            // A part's own colour wins, and its shade is then ignored; only parts without one take
            // the kind's colour times the shade.
            ColorRGBA colour = part.color ?? Shade(kind.color, part.shade);
            renderer.sharedMaterial = new Material(colour, i == 0 ? kind.name : kind.name + "Detail");
        }

        NavMeshObstacle obstacle = root.AddComponent<NavMeshObstacle>();
        // This split differs from the collider's: cylinders count as circles here, so the Barrel
        // is a box to physics but a circle to navigation.
        obstacle.shape = kind.mesh == Mesh.Box ? NavObstacleShapeKind.Box : NavObstacleShapeKind.Circle;
        obstacle.size = kind.size;
        // Half the wider horizontal side, so the circle reaches the item's edge along that axis:
        // 0.5 for the Log.
        obstacle.radius = MathF.Max(kind.size.X, kind.size.Z) / 2f;

        GameObject weightUI = GameObject.Create("WeightUI", root.transform);
        // Measured from the item's centre, so the label floats 0.9 above the top: 0.4 + 0.9 = 1.3
        // for the Crate.
        weightUI.transform.localPosition = new Vec3(0f, kind.size.Y / 2f + 0.9f, 0f);
        TextMesh3D label = weightUI.AddComponent<TextMesh3D>();
        label.fontSize = 0.9f;
        label.color = new ColorRGBA(1f, 0.25f, 0.2f);
        label.billboard = true;

        PL_TossedItem item = root.AddComponent<PL_TossedItem>();
        item.rb = rb;
        item.weight = kind.weight;
        // Order matters, as the item picks its state colours from this array: plain first, then
        // 45% towards pale yellow, then 55% towards red. The Crate's green channel runs 0.55,
        // 0.7525, 0.4125.
        item.colors =
        [
            kind.color,
            ColorRGBA.Lerp(kind.color, new ColorRGBA(1f, 1f, 0.6f), 0.45f),
            ColorRGBA.Lerp(kind.color, new ColorRGBA(1f, 0.3f, 0.2f), 0.55f),
        ];
        item.weightUI = weightUI;
        item.text_weight = label;
        // Added last, once the item has its body, colours and label.
        root.AddComponent<PL_ItemHighlight>().item = item;
        return root;
    }
}
