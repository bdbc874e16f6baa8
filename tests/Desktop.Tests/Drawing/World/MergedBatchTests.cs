/*
 * Checks how MergedBatch bakes many placed parts into chunks of vertices with 16-bit indices. Add
 * transforms a UnitPart and appends it, and GetChunk gives back the vertices and indices of one
 * chunk, the indices counting from that chunk's start. The culling tests call CullFacing before
 * the first Add and compare the triangles left with those of a batch that keeps them all.
 */
using System.Numerics;
using Korvel.Desktop.Drawing.World;

namespace Desktop.Tests.Drawing.World;

/// <summary>
/// Exact comparisons of positions here rely on both sides going through the same arithmetic, so a
/// change in how Add computes a position can fail them by a rounding step.
/// </summary>
public class MergedBatchTests
{
    // The sphere has 20 vertices: 3,276 of them fill a chunk, one more opens the next.
    [Theory]
    [InlineData(1)]
    [InlineData(3276)]
    [InlineData(3277)]
    [InlineData(8000)]
    public void Parts_split_into_chunks_of_whole_parts_whose_indices_stay_inside_the_chunk(int parts)
    {
        // 3,276 spheres make 65,520 vertices and one more would make 65,540, beyond what a ushort
        // can index. 8,000 spheres therefore need three chunks: two full ones and a last one of
        // 1,448.
        var part = new UnitPart(UnitMeshes.Sphere(segments: 6, hemisphereRings: 2));
        var batch = new MergedBatch();
        for (int i = 0; i < parts; i++)
        {
            batch.Add(part, Matrix4x4.CreateTranslation(i, 0, 0), 0f, Vector4.One);
        }

        int vertices = 0;
        int triangles = 0;
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            batch.GetChunk(c, out ReadOnlySpan<WorldVertex> v, out ReadOnlySpan<ushort> idx);
            // The lower bound of 1 rules out an empty chunk, such as one opened too early when the
            // parts fill the last exactly.
            Assert.InRange(v.Length, 1, MergedBatch.MaxChunkVertices);
            // A remainder would mean a part split over two chunks, whose triangles could not reach
            // all their corners.
            Assert.Equal(0, v.Length % part.Vertices.Length);
            for (int i = 0; i < idx.Length; i += 3)
            {
                Assert.True(idx[i] < v.Length && idx[i + 1] < v.Length && idx[i + 2] < v.Length);
                // Every triangle lies within one part: one unit across at most.
                Assert.True(Vector3.Distance(v[idx[i]].Position, v[idx[i + 1]].Position) <= 1f);
                Assert.True(Vector3.Distance(v[idx[i]].Position, v[idx[i + 2]].Position) <= 1f);
            }

            vertices += v.Length;
            triangles += idx.Length / 3;
        }

        // The sums show that no part was lost or added twice where one chunk ends and the next
        // begins.
        Assert.Equal(parts * part.Vertices.Length, vertices);
        Assert.Equal(parts * part.Indices.Length / 3, triangles);
    }

    [Fact]
    public void A_part_is_moved_stretched_and_coloured_with_its_vertex_opacity()
    {
        var part = new UnitPart(UnitMeshes.Capsule());
        var batch = new MergedBatch();
        Matrix4x4 m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10, 0, 0);

        batch.Add(part, m, 0.25f, new Vector4(1f, 0.5f, 0f, 0.5f));

        batch.GetChunk(0, out ReadOnlySpan<WorldVertex> v, out _);
        float top = float.MinValue;
        foreach (WorldVertex w in v)
        {
            top = MathF.Max(top, w.Position.Y);
            // The bytes read alpha, blue, green, red from the top: red 1 is FF, green 0.5 is 80,
            // blue 0 is 00 and alpha 0.5 is 80.
            Assert.Equal(0x80_00_80_FFu, w.Color);
        }

        // The stretch applies before the matrix: the capsule's top at 1 moves to 1.25, and the
        // scale of 2 takes it to 2.5.
        Assert.Equal(2f * (1f + 0.25f), top, 4);
    }

    [Fact]
    public void A_sprite_keeps_its_corners_where_a_part_turns_its_normals()
    {
        var sprite = new UnitPart(UnitMeshes.SoftQuad(flatOnXz: true), sprite: true);
        var batch = new MergedBatch();
        Matrix4x4 m = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, 0);

        batch.Add(sprite, m, 0f, Vector4.One);

        batch.GetChunk(0, out ReadOnlySpan<WorldVertex> v, out _);
        for (int i = 0; i < v.Length; i++)
        {
            // For a sprite the normal field carries its corners, so rotating it with the matrix as
            // for a solid part would spoil them; only the position follows the matrix.
            Assert.Equal(sprite.Vertices[i].Normal, v[i].Normal);
            Assert.Equal(Vector3.Transform(sprite.Vertices[i].Position, m), v[i].Position);
        }
    }

    // Two closed parts seen from above and behind: a batch culling far faces keeps just the triangles whose
    // outside faces the eye, one culling near faces just the others, each with only the vertices they use.
    [Theory]
    [InlineData((int)FacingCull.None)]
    [InlineData((int)FacingCull.KeepNear)]
    [InlineData((int)FacingCull.KeepFar)]
    public void A_culling_batch_keeps_the_triangles_turned_its_way_and_only_their_vertices(int cullKind)
    {
        var cull = (FacingCull)cullKind;
        var part = new UnitPart(UnitMeshes.Capsule(segments: 6, hemisphereRings: 1));
        var eye = new Vector3(0f, 10f, -8f);
        Matrix4x4[] placements =
        [
            Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(2f, 1f, 3f),
            Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateRotationX(1.2f) * Matrix4x4.CreateTranslation(-1f, 0.5f, 0f),
        ];
        var whole = new MergedBatch();
        var culled = new MergedBatch();
        culled.CullFacing(eye, cull);
        foreach (Matrix4x4 m in placements)
        {
            // The same placements and stretch go into both batches, so the uncut one supplies the
            // triangles from which the expected list is picked.
            whole.Add(part, m, 0.2f, Vector4.One);
            culled.Add(part, m, 0.2f, Vector4.One);
        }

        var expected = new List<(Vector3, Vector3, Vector3)>();
        foreach ((Vector3 a, Vector3 b, Vector3 c) in Triangles(whole))
        {
            // The cross product points out of the face, so a positive dot product means it is
            // turned to the eye. Corners (0,0,0), (0,0,1), (1,0,0) give a normal of +Y, and an eye
            // 10 above gives 10: near.
            float facing = Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a);
            if (cull == FacingCull.None || (cull == FacingCull.KeepNear ? facing > 0f : facing < 0f))
            {
                expected.Add((a, b, c));
            }
        }

        // Keeps the comparison from passing emptily: something must be left, and a culling batch
        // must drop at least one triangle of the two parts.
        Assert.InRange(expected.Count, 1, cull == FacingCull.None ? int.MaxValue : (part.Indices.Length / 3 * 2) - 1);
        // Lists are compared in order, so culling has to leave the remaining triangles in the
        // sequence they were added.
        Assert.Equal(expected, Triangles(culled));
        culled.GetChunk(0, out ReadOnlySpan<WorldVertex> vertices, out ReadOnlySpan<ushort> indices);
        // As many distinct indices as vertices means none was stored without a triangle using it.
        // The two small parts fit in chunk 0.
        Assert.Equal(vertices.Length, new HashSet<ushort>(indices.ToArray()).Count);
    }

    [Fact]
    public void A_triangle_seen_edge_on_and_a_sprite_are_left_to_the_pass()
    {
        var plane = new UnitPart(UnitMeshes.Plane());
        var sprite = new UnitPart(UnitMeshes.SoftQuad(flatOnXz: true), sprite: true);
        foreach (FacingCull cull in new[] { FacingCull.KeepNear, FacingCull.KeepFar })
        {
            var batch = new MergedBatch();
            // The eye a hair under the plane, almost in it, and under the sprite, which faces up.
            batch.CullFacing(new Vector3(5f, -0.0005f, 0.3f), cull);
            batch.Add(plane, Matrix4x4.Identity, 0f, Vector4.One);
            batch.Add(sprite, Matrix4x4.CreateTranslation(0f, 1f, 0f), 0f, Vector4.One);

            // Both parts keep all their triangles under either kind of culling: the plane is too
            // near edge-on to be judged, and a sprite is exempt even when seen from behind.
            Assert.Equal((plane.Indices.Length + sprite.Indices.Length) / 3, Triangles(batch).Count);
        }
    }

    /// <summary>
    /// Resolves each chunk's indices to positions, so batches that number their vertices
    /// differently can still be compared.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(MergedBatch batch)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int c = 0; c < batch.ChunkCount; c++)
        {
            batch.GetChunk(c, out ReadOnlySpan<WorldVertex> v, out ReadOnlySpan<ushort> idx);
            for (int i = 0; i < idx.Length; i += 3)
            {
                list.Add((v[idx[i]].Position, v[idx[i + 1]].Position, v[idx[i + 2]].Position));
            }
        }

        return list;
    }
}
