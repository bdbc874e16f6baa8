/*
 * Checks the generated unit meshes as plain vertex lists: their bounds, the winding of their
 * triangles, their normals and the ring's hole, plus the matrix that fits the unit capsule to a
 * given radius and length. The theories take a mesh name with its expected bounds from Shapes or
 * Sprites, and Make turns the name into a mesh. Sprites are kept apart because their normals hold
 * corner coordinates, so the winding test for solid shapes does not apply to them.
 */
using System.Numerics;
using Korvel.Desktop.Drawing.World;

namespace Desktop.Tests.Drawing.World;

public class UnitMeshesTests
{
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        // The sizes the engine documents for each mesh kind.
        { "Box", new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { "Sphere", new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { "Capsule", new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { "Stick", new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { "LongStick", new(-0.6f, -0.8f, -0.6f), new(0.6f, 0.8f, 0.6f) },
        { "Cylinder", new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { "Plane", new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
        { "Disc", new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
        { "Ring", new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
        { "Arrow", new(-0.25f, 0f, 0f), new(0.25f, 0f, 1f) },
    };

    /// <summary>
    /// Which of the two sprites lies flat is read from these bounds later: a minimum y of 0 means
    /// flat.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Sprites => new()
    {
        { "SoftQuad", new(-0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f) },
        { "SoftBillboard", new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
    };

    /// <summary>
    /// The last arm serves SoftBillboard and also takes unknown names, so a new row in the tables
    /// needs its own arm here or it is measured as a billboard.
    /// </summary>
    private static MeshData Make(string name) => name switch
    {
        "Box" => UnitMeshes.Box(),
        "Sphere" => UnitMeshes.Sphere(),
        "Capsule" => UnitMeshes.Capsule(),
        "Stick" => UnitMeshes.Stick(segments: 4),
        "LongStick" => UnitMeshes.Stick(segments: 4, radius: 0.6f, reach: 0.8f),
        "Cylinder" => UnitMeshes.Cylinder(),
        "Plane" => UnitMeshes.Plane(),
        "Disc" => UnitMeshes.Disc(),
        "Ring" => UnitMeshes.Ring(0.4f),
        "Arrow" => UnitMeshes.Arrow(),
        "SoftQuad" => UnitMeshes.SoftQuad(flatOnXz: true),
        _ => UnitMeshes.SoftQuad(flatOnXz: false),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    [MemberData(nameof(Sprites))]
    public void Each_shape_has_the_size_of_its_kind(string name, Vector3 min, Vector3 max)
    {
        MeshData m = Make(name);
        // The start values are the wrong way round on purpose: the first vertex replaces both, so
        // no made-up point such as the origin can widen the box.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (MeshVertex v in m.Vertices)
        {
            lo = Vector3.Min(lo, v.Position);
            hi = Vector3.Max(hi, v.Position);
        }

        // The vertices form a plain triangle list without indices, so the count must be a multiple
        // of three. An empty mesh would pass that alone, hence the check above zero.
        Assert.True(m.VertexCount > 0 && m.VertexCount % 3 == 0);
        Assert.Equal(min.X, lo.X, 3);
        Assert.Equal(min.Y, lo.Y, 3);
        Assert.Equal(min.Z, lo.Z, 3);
        Assert.Equal(max.X, hi.X, 3);
        Assert.Equal(max.Y, hi.Y, 3);
        Assert.Equal(max.Z, hi.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string name, Vector3 min, Vector3 max)
    {
        // The shared table also supplies the bounds, which this test does not need.
        _ = (min, max);
        IReadOnlyList<MeshVertex> v = Make(name).Vertices;
        for (int i = 0; i < v.Count; i += 3)
        {
            // The cross product of two edges gives the side from which the corners run in order. A
            // positive dot product with the summed normals means both agree; a triangle without
            // area gives 0 and fails.
            Vector3 face = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            Vector3 normal = v[i].Normal + v[i + 1].Normal + v[i + 2].Normal;
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
            Assert.Equal(1f, v[i].Normal.Length(), 3);
        }
    }

    // A sprite's normals carry its corners for the shader's fade; it faces up (a blob) or toward the camera (a particle).
    [Theory]
    [MemberData(nameof(Sprites))]
    public void A_sprite_faces_its_way_and_its_normals_hold_its_corners(string name, Vector3 min, Vector3 max)
    {
        // The flat quad must face up and the billboard toward negative z. The normals cannot tell
        // this, so the winding is compared with a fixed direction.
        Vector3 facing = min.Y == 0f ? Vector3.UnitY : -Vector3.UnitZ;
        _ = max;
        IReadOnlyList<MeshVertex> v = Make(name).Vertices;
        Assert.Equal(6, v.Count);
        for (int i = 0; i < v.Count; i += 3)
        {
            Vector3 face = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            Assert.True(Vector3.Dot(face, facing) > 0f, $"{name}: triangle {i / 3} is wound away from its side");
        }

        foreach (MeshVertex corner in v)
        {
            // Doubling maps the half-unit corners to -1 and 1: a corner at (-0.5, 0.5) across the
            // quad must have the normal (-1, 1, 0).
            Vector2 across = facing == Vector3.UnitY ? new(corner.Position.X, corner.Position.Z) : new(corner.Position.X, corner.Position.Y);
            Assert.Equal(new Vector3(across * 2f, 0f), corner.Normal);
        }
    }

    [Fact]
    public void The_ring_leaves_its_inner_radius_open()
    {
        foreach (MeshVertex v in UnitMeshes.Ring(0.3f).Vertices)
        {
            // The small allowance absorbs float rounding for vertices that lie exactly on the
            // inner circle.
            Assert.True(new Vector2(v.Position.X, v.Position.Z).Length() >= 0.3f - 1e-4f);
        }
    }

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.2f, 0.05f)]
    public void A_capsule_model_reaches_one_radius_past_its_half_centres_along_its_axis(float radius, float half)
    {
        // A turn about three axes at once makes a swapped axis or a wrong multiplication order
        // visible.
        Quaternion turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, -0.2f);
        Vector3 centre = new(1f, 2f, 3f);
        (Matrix4x4 model, float stretch) = BodyPainter.CapsuleModel(centre, turn, radius, half, Matrix4x4.Identity);

        // The shader moves each half of the unit capsule by `stretch` along its axis.
        Vector3 top = Vector3.Transform(new Vector3(0f, 1f + stretch, 0f), model);
        // This is the rim where the cap meets the straight part, 0.5 up the unit capsule before
        // the stretch. With an even scale of twice the radius, radius 0.1 and half 0.3 need a
        // stretch of 1: the top lies at 2 * 0.2 = 0.4 and the rim at 1.5 * 0.2 = 0.3. Radius 0.2
        // with half 0.05 would need a negative stretch, -0.375.
        Vector3 side = Vector3.Transform(new Vector3(0.5f, 0.5f + stretch, 0f), model);
        Vector3 axis = Vector3.Transform(Vector3.UnitY, turn);
        Assert.Equal(half + radius, Vector3.Distance(top, centre), 4);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(top - centre), axis), 4);
        Assert.Equal(radius, Vector3.Distance(side, centre + axis * half), 4);
    }
}
