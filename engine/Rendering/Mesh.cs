using System.Collections.Concurrent;

namespace Korvel.Engine.Rendering;

/// <summary>The shapes the program knows how to build.</summary>
public enum MeshKind
{
    /// <summary>A cube of side 1, centred on the origin.</summary>
    Box,

    /// <summary>A sphere of diameter 1, centred on the origin.</summary>
    Sphere,

    /// <summary>A capsule along Y: height 2 in all, radius 0.5, centred on the origin.</summary>
    Capsule,

    /// <summary>A closed cylinder along Y: height 2, radius 0.5, centred on the origin.</summary>
    Cylinder,

    /// <summary>A square of side 1 in the X-Z plane, facing +Y, centred on the origin.</summary>
    Plane,

    /// <summary>A flat disc of radius 0.5 in the X-Z plane, facing +Y, centred on the origin.</summary>
    Disc,

    /// <summary>A flat ring in the X-Z plane, facing +Y: outer radius 0.5, inner radius <see cref="Mesh.innerRadius"/>.</summary>
    Ring,

    /// <summary>A flat arrow in the X-Z plane, facing +Y, from the origin to (0, 0, 1), 0.5 wide at the head.</summary>
    Arrow,

    /// <summary>A closed cone along Y: height 1, base radius 0.5, centred on the origin, apex up.</summary>
    Cone,

    /// <summary>A person's body, picked by <see cref="Mesh.name"/>, posed from an animator.</summary>
    Body,
}

/// <summary>
/// A shape by kind, not by vertices: the program builds (and caches) the real geometry. Meshes are
/// immutable and shared; the built-in ones are static instances.
/// </summary>
public sealed class Mesh
{
    /// <summary>The inner radius of <see cref="Ring"/>.</summary>
    public const float DefaultRingInnerRadius = 0.4f;

    // Tests run in parallel and share the static meshes, hence a concurrent map.
    private static readonly ConcurrentDictionary<string, Mesh> Bodies = new(StringComparer.Ordinal);

    private Mesh(MeshKind kind, string name, float innerRadius)
    {
        this.kind = kind;
        this.name = name;
        this.innerRadius = innerRadius;
    }

    /// <summary>The unit cube.</summary>
    public static Mesh Box { get; } = new(MeshKind.Box, "Box", 0f);

    /// <summary>The unit sphere (diameter 1).</summary>
    public static Mesh Sphere { get; } = new(MeshKind.Sphere, "Sphere", 0f);

    /// <summary>The capsule of height 2 and radius 0.5.</summary>
    public static Mesh Capsule { get; } = new(MeshKind.Capsule, "Capsule", 0f);

    /// <summary>The cylinder of height 2 and radius 0.5.</summary>
    public static Mesh Cylinder { get; } = new(MeshKind.Cylinder, "Cylinder", 0f);

    /// <summary>The unit square facing up.</summary>
    public static Mesh Plane { get; } = new(MeshKind.Plane, "Plane", 0f);

    /// <summary>The disc of radius 0.5 facing up.</summary>
    public static Mesh Disc { get; } = new(MeshKind.Disc, "Disc", 0f);

    /// <summary>The ring of outer radius 0.5 and inner radius <see cref="DefaultRingInnerRadius"/>.</summary>
    public static Mesh Ring { get; } = new(MeshKind.Ring, "Ring", DefaultRingInnerRadius);

    /// <summary>The cone of height 1 and base radius 0.5, apex up.</summary>
    public static Mesh Cone { get; } = new(MeshKind.Cone, "Cone", 0f);

    /// <summary>The flat arrow pointing along +Z.</summary>
    public static Mesh Arrow { get; } = new(MeshKind.Arrow, "Arrow", 0f);

    /// <summary>What shape this is.</summary>
    public MeshKind kind { get; }

    /// <summary>The shape's name; for a body, the skin the program builds.</summary>
    public string name { get; }

    /// <summary>Inner radius of a ring, 0 up to (not including) 0.5; 0 for the other kinds.</summary>
    public float innerRadius { get; }

    /// <summary>A ring of outer radius 0.5 and the given inner radius (0 ≤ r &lt; 0.5). A new mesh on each call: keep it.</summary>
    public static Mesh CreateRing(float innerRadius)
    {
        if (!(innerRadius >= 0f && innerRadius < 0.5f))
        {
            throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "A ring's inner radius must be at least 0 and below 0.5.");
        }

        return new Mesh(MeshKind.Ring, "Ring", innerRadius);
    }

    /// <summary>The body mesh of a skin, one shared instance per name.</summary>
    public static Mesh Body(string skinName)
    {
        ArgumentException.ThrowIfNullOrEmpty(skinName);
        return Bodies.GetOrAdd(skinName, static n => new Mesh(MeshKind.Body, n, 0f));
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
