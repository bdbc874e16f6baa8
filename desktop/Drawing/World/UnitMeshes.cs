using System.Numerics;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// The shapes of the engine's mesh kinds at their unit sizes, and the extra shapes the renderer draws
/// (soft sprites for blobs and particles, low-detail body parts). Every triangle is wound counter-clockwise about its
/// outward normal, the way the world pass expects.
/// </summary>
internal static class UnitMeshes
{
    /// <summary>A cube of side 1.</summary>
    public static MeshData Box()
    {
        var m = new MeshData("Box");
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            Flat(m, n, c - u - v, c + u - v, c + u + v, 1f, 1f, 1f);
            Flat(m, n, c - u - v, c + u + v, c - u + v, 1f, 1f, 1f);
        }

        return m;
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static MeshData Sphere(int segments = 20, int hemisphereRings = 7) => Rounded("Sphere", segments, hemisphereRings, 0f, stretchable: false);

    /// <summary>
    /// A capsule along Y, 2 high with radius 0.5: two half spheres whose centres sit at y = ±0.5. Their
    /// vertices carry side ±1 so the shader can move the halves apart without squashing them.
    /// </summary>
    public static MeshData Capsule(int segments = 16, int hemisphereRings = 5) => Rounded("Capsule", segments, hemisphereRings, 0.5f, stretchable: true);

    /// <summary>
    /// The side of a capsule without its ends: a stick for limbs a few pixels thick, whose ends nobody sees.
    /// By default it is 1 high with radius 0.5; <paramref name="radius"/> and <paramref name="reach"/> (half
    /// its height) let it stand in for a whole capsule, whose caps reach 0.5 past the halves' centres. Its
    /// vertices carry side ±1 like a capsule's, so it stretches the same way.
    /// </summary>
    public static MeshData Stick(int segments = 3, float radius = 0.5f, float reach = 0.5f)
    {
        var m = new MeshData("Stick");
        (float lat, float offset, float side) bottom = (0f, -reach, -1f);
        (float lat, float offset, float side) top = (0f, reach, 1f);
        for (int j = 0; j < segments; j++)
        {
            MeshVertex a = Widened(RingVertex(bottom, j, segments), radius);
            MeshVertex b = Widened(RingVertex(top, j, segments), radius);
            MeshVertex c = Widened(RingVertex(top, j + 1, segments), radius);
            MeshVertex d = Widened(RingVertex(bottom, j + 1, segments), radius);
            Outward(m, a, b, c);
            Outward(m, a, c, d);
        }

        return m;
    }

    // A ring vertex of radius 0.5 moved out to another radius.
    private static MeshVertex Widened(in MeshVertex v, float radius)
    {
        Vector3 p = v.Position;
        float k = radius / 0.5f;
        return new MeshVertex(new Vector3(p.X * k, p.Y, p.Z * k), v.Normal, v.Side, v.Alpha);
    }

    /// <summary>A closed cylinder along Y, 2 high with radius 0.5.</summary>
    public static MeshData Cylinder(int segments = 24)
    {
        var m = new MeshData("Cylinder");
        for (int j = 0; j < segments; j++)
        {
            Vector3 d0 = Around(j, segments);
            Vector3 d1 = Around(j + 1, segments);
            Vector3 b0 = d0 * 0.5f - Vector3.UnitY;
            Vector3 b1 = d1 * 0.5f - Vector3.UnitY;
            Vector3 t0 = d0 * 0.5f + Vector3.UnitY;
            Vector3 t1 = d1 * 0.5f + Vector3.UnitY;
            Outward(m, new MeshVertex(b0, d0, 0, 1), new MeshVertex(t0, d0, 0, 1), new MeshVertex(t1, d1, 0, 1));
            Outward(m, new MeshVertex(b0, d0, 0, 1), new MeshVertex(t1, d1, 0, 1), new MeshVertex(b1, d1, 0, 1));
            Flat(m, Vector3.UnitY, Vector3.UnitY, t0, t1, 1f, 1f, 1f);
            Flat(m, -Vector3.UnitY, -Vector3.UnitY, b0, b1, 1f, 1f, 1f);
        }

        return m;
    }

    /// <summary>A closed cone along Y: height 1, base radius 0.5, centred on the origin, apex up.</summary>
    public static MeshData Cone(int segments = 24)
    {
        var m = new MeshData("Cone");
        Vector3 apex = new(0f, 0.5f, 0f);
        for (int j = 0; j < segments; j++)
        {
            Vector3 d0 = Around(j, segments);
            Vector3 d1 = Around(j + 1, segments);
            Vector3 b0 = d0 * 0.5f - 0.5f * Vector3.UnitY;
            Vector3 b1 = d1 * 0.5f - 0.5f * Vector3.UnitY;
            Vector3 n0 = Vector3.Normalize(d0 + 0.5f * Vector3.UnitY);
            Vector3 n1 = Vector3.Normalize(d1 + 0.5f * Vector3.UnitY);
            Vector3 nApex = Vector3.Normalize(n0 + n1);
            Outward(m, new MeshVertex(b0, n0, 0, 1), new MeshVertex(apex, nApex, 0, 1), new MeshVertex(b1, n1, 0, 1));
            Flat(m, -Vector3.UnitY, -0.5f * Vector3.UnitY, b0, b1, 1f, 1f, 1f);
        }

        return m;
    }

    /// <summary>A square of side 1 in the X-Z plane, facing up.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData("Plane");
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(-0.5f, 0, 0.5f), c = new(0.5f, 0, 0.5f), d = new(0.5f, 0, -0.5f);
        Flat(m, Vector3.UnitY, a, b, c, 1f, 1f, 1f);
        Flat(m, Vector3.UnitY, a, c, d, 1f, 1f, 1f);
        return m;
    }

    /// <summary>A disc of radius 0.5 in the X-Z plane, facing up.</summary>
    public static MeshData Disc(int segments = 40) => Ring(0f, segments, "Disc");

    /// <summary>A flat ring facing up, outer radius 0.5.</summary>
    public static MeshData Ring(float innerRadius, int segments = 48, string name = "Ring")
    {
        var m = new MeshData(name);
        for (int j = 0; j < segments; j++)
        {
            Vector3 d0 = Around(j, segments);
            Vector3 d1 = Around(j + 1, segments);
            if (innerRadius <= 0f)
            {
                Flat(m, Vector3.UnitY, Vector3.Zero, d0 * 0.5f, d1 * 0.5f, 1f, 1f, 1f);
                continue;
            }

            Flat(m, Vector3.UnitY, d0 * innerRadius, d0 * 0.5f, d1 * 0.5f, 1f, 1f, 1f);
            Flat(m, Vector3.UnitY, d0 * innerRadius, d1 * 0.5f, d1 * innerRadius, 1f, 1f, 1f);
        }

        return m;
    }

    /// <summary>A flat arrow facing up, from the origin to (0, 0, 1), 0.5 wide at the head.</summary>
    public static MeshData Arrow()
    {
        var m = new MeshData("Arrow");
        const float shaft = 0.1f;
        const float neck = 0.55f;
        Vector3 s0 = new(-shaft, 0, 0), s1 = new(shaft, 0, 0), s2 = new(shaft, 0, neck), s3 = new(-shaft, 0, neck);
        Flat(m, Vector3.UnitY, s0, s1, s2, 1f, 1f, 1f);
        Flat(m, Vector3.UnitY, s0, s2, s3, 1f, 1f, 1f);
        Flat(m, Vector3.UnitY, new Vector3(-0.25f, 0, neck), new Vector3(0.25f, 0, neck), new Vector3(0, 0, 1f), 1f, 1f, 1f);
        return m;
    }

    /// <summary>
    /// A square of side 1 for a soft round sprite drawn by the sprite shader: each corner's normal holds
    /// its place (±1, ±1), from which the shader fades the disc inside. Flat on X-Z facing up (a blob
    /// shadow), or in the X-Y plane facing -Z (a particle).
    /// </summary>
    public static MeshData SoftQuad(bool flatOnXz)
    {
        var m = new MeshData(flatOnXz ? "SoftQuad" : "SoftBillboard");
        Vector3 facing = flatOnXz ? Vector3.UnitY : -Vector3.UnitZ;
        Span<Vector2> corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        Span<MeshVertex> v = stackalloc MeshVertex[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 c = corners[i];
            var at = flatOnXz ? new Vector3(c.X * 0.5f, 0f, c.Y * 0.5f) : new Vector3(c.X * 0.5f, c.Y * 0.5f, 0f);
            v[i] = new MeshVertex(at, new Vector3(c.X, c.Y, 0f), 0f, 1f);
        }

        // Wound counter-clockwise about the facing direction.
        bool turn = Vector3.Dot(Vector3.Cross(v[1].Position - v[0].Position, v[2].Position - v[0].Position), facing) < 0f;
        m.Quad(v[0], turn ? v[3] : v[1], v[2], turn ? v[1] : v[3]);
        return m;
    }

    /// <summary>Points on the unit circle in the X-Z plane, starting on +X.</summary>
    private static Vector3 Around(int j, int segments)
    {
        float a = 2f * MathF.PI * (j % segments) / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static MeshData Rounded(string name, int segments, int hemisphereRings, float halfLength, bool stretchable)
    {
        var m = new MeshData(name);
        // Rings from the bottom pole to the top one; the equator appears twice on a capsule, once per half.
        var rings = new List<(float lat, float offset, float side)>();
        for (int i = 0; i <= hemisphereRings; i++)
        {
            rings.Add((-MathF.PI / 2f + MathF.PI / 2f * i / hemisphereRings, -halfLength, stretchable ? -1f : 0f));
        }

        for (int i = halfLength > 0f ? 0 : 1; i <= hemisphereRings; i++)
        {
            rings.Add((MathF.PI / 2f * i / hemisphereRings, halfLength, stretchable ? 1f : 0f));
        }

        for (int r = 0; r + 1 < rings.Count; r++)
        {
            for (int j = 0; j < segments; j++)
            {
                MeshVertex a = RingVertex(rings[r], j, segments);
                MeshVertex b = RingVertex(rings[r + 1], j, segments);
                MeshVertex c = RingVertex(rings[r + 1], j + 1, segments);
                MeshVertex d = RingVertex(rings[r], j + 1, segments);
                Outward(m, a, b, c);
                Outward(m, a, c, d);
            }
        }

        return m;
    }

    private static MeshVertex RingVertex((float lat, float offset, float side) ring, int j, int segments)
    {
        Vector3 around = Around(j, segments);
        float c = MathF.Cos(ring.lat);
        var normal = new Vector3(around.X * c, MathF.Sin(ring.lat), around.Z * c);
        return new MeshVertex(normal * 0.5f + new Vector3(0f, ring.offset, 0f), normal, ring.side, 1f);
    }

    // Adds a triangle of a convex shape around the origin, turned to face away from it; slivers at the poles are dropped.
    private static void Outward(MeshData m, in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        Vector3 cross = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }

        Vector3 centroid = (a.Position + b.Position + c.Position) / 3f;
        if (Vector3.Dot(cross, centroid) >= 0f)
        {
            m.Triangle(a, b, c);
        }
        else
        {
            m.Triangle(a, c, b);
        }
    }

    // Adds a flat triangle with one normal, turned to face along it.
    private static void Flat(MeshData m, Vector3 normal, Vector3 a, Vector3 b, Vector3 c, float alphaA, float alphaB, float alphaC)
    {
        var va = new MeshVertex(a, normal, 0f, alphaA);
        var vb = new MeshVertex(b, normal, 0f, alphaB);
        var vc = new MeshVertex(c, normal, 0f, alphaC);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f)
        {
            m.Triangle(va, vb, vc);
        }
        else
        {
            m.Triangle(va, vc, vb);
        }
    }
}
