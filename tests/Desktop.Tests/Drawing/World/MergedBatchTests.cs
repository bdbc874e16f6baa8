using System.Numerics;
using Korvel.Desktop.Drawing.World;

namespace Desktop.Tests.Drawing.World;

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
            Assert.InRange(v.Length, 1, MergedBatch.MaxChunkVertices);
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
            Assert.Equal(0x80_00_80_FFu, w.Color);
        }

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
            Assert.Equal(sprite.Vertices[i].Normal, v[i].Normal);
            Assert.Equal(Vector3.Transform(sprite.Vertices[i].Position, m), v[i].Position);
        }
    }
}
