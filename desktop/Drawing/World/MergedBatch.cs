using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvel.Desktop.Drawing.World;

/// <summary>A vertex already placed in the world: position, normal (not unit length) and colour with opacity.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct WorldVertex
{
    public const int Size = 28;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
}

/// <summary>A unit mesh kept as plain arrays, to be copied into merged batches at many placements.</summary>
internal sealed class UnitPart
{
    /// <summary><paramref name="sprite"/>: the normals are sprite corners (<see cref="UnitMeshes.SoftQuad"/>), copied as they are.</summary>
    public UnitPart(MeshData data, bool sprite = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        (MeshVertex[] vertices, ushort[] indices) = data.Indexed();
        Vertices = vertices;
        Indices = indices;
        Sprite = sprite;
    }

    public bool Sprite { get; }

    public MeshVertex[] Vertices { get; }

    public ushort[] Indices { get; }
}

/// <summary>Which triangles a merged batch keeps, by the side they turn to the eye.</summary>
internal enum FacingCull
{
    /// <summary>Every triangle (sprites, or a pass drawn without culling).</summary>
    None,

    /// <summary>Only those that face the eye: the faces a pass culling the far faces shows.</summary>
    KeepNear,

    /// <summary>Only those that face away: the faces a rim pass, culling the near ones, shows.</summary>
    KeepFar,
}

/// <summary>
/// Many small meshes put through their matrices on the CPU into one vertex list, drawn in a few large
/// draw calls (one per 65536 vertices, the reach of 16-bit indices). Software OpenGL pays a fixed price
/// for every instance it draws, so thousands of body parts cost less this way than instanced; on any
/// machine the transform is a few milliseconds for a whole stress crowd. Reused from frame to frame.
/// </summary>
internal sealed class MergedBatch
{
    public const int MaxChunkVertices = 65536;

    // A triangle turned away by less than about a twentieth of a degree from edge on is left to the pass.
    private const float EdgeOnCosineSquared = 1e-6f;

    private WorldVertex[] vertices = new WorldVertex[MaxChunkVertices];
    private ushort[] indices = new ushort[MaxChunkVertices * 2];
    private Chunk[] chunks = new Chunk[8];
    private int vertexCount;
    private int indexCount;
    private int chunkCount;
    private int chunkFirstVertex;
    private FacingCull cull;
    // Room for the largest part a body is drawn with, so no frame grows it.
    private int[] renumber = new int[512];
    private Vector3 eye;

    public int VertexCount => vertexCount;

    public int ChunkCount => chunkCount + (indexCount > ChunkIndexStart() ? 1 : 0);

    /// <summary>The vertices and indices of a chunk; indices count from the chunk's first vertex.</summary>
    public void GetChunk(int index, out ReadOnlySpan<WorldVertex> chunkVertices, out ReadOnlySpan<ushort> chunkIndices)
    {
        Chunk c = index < chunkCount ? chunks[index] : new Chunk(chunkFirstVertex, vertexCount - chunkFirstVertex, ChunkIndexStart(), indexCount - ChunkIndexStart());
        chunkVertices = new ReadOnlySpan<WorldVertex>(vertices, c.FirstVertex, c.VertexCount);
        chunkIndices = new ReadOnlySpan<ushort>(indices, c.FirstIndex, c.IndexCount);
    }

    /// <summary>
    /// From now on leaves out the triangles the pass drawing this batch would cull, seen from
    /// <paramref name="eye"/>, and the vertices only they use. Software OpenGL shades and sends every vertex
    /// it is given and tests each triangle's side on the drawing thread; the painting lanes do it for a
    /// crowd's hidden half in parallel instead. Only triangles plainly turned away go: one seen almost edge
    /// on is left for the pass to decide, so the picture is the pass's own.
    /// </summary>
    public void CullFacing(Vector3 eye, FacingCull cull)
    {
        this.eye = eye;
        this.cull = cull;
    }

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        chunkCount = 0;
        chunkFirstVertex = 0;
    }

    /// <summary>
    /// Adds a part at a placement (row-vector matrix, may scale per axis). <paramref name="stretch"/>
    /// moves the part's two halves apart along its Y (capsules); <paramref name="color"/>'s alpha is
    /// multiplied by each vertex's own.
    /// </summary>
    public void Add(UnitPart part, in Matrix4x4 m, float stretch, Vector4 color)
    {
        MeshVertex[] src = part.Vertices;
        if (vertexCount - chunkFirstVertex + src.Length > MaxChunkVertices)
        {
            CloseChunk();
        }

        Reserve(src.Length, part.Indices.Length);
        // Normals go through the inverse scale, which for a turn-and-scale matrix is the matrix after dividing by the squared scales.
        float ix = 1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-12f);
        float iy = 1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-12f);
        float iz = 1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-12f);
        uint rgb = Pack(color.X, color.Y, color.Z, 0f);
        float alpha = color.W;
        bool sprite = part.Sprite;
        int baseVertex = vertexCount - chunkFirstVertex;
        Span<WorldVertex> dst = vertices.AsSpan(vertexCount, src.Length);
        for (int i = 0; i < src.Length; i++)
        {
            ref readonly MeshVertex v = ref src[i];
            float x = v.Position.X, y = v.Position.Y + v.Side * stretch, z = v.Position.Z;
            ref WorldVertex o = ref dst[i];
            o.Position = new Vector3(
                x * m.M11 + y * m.M21 + z * m.M31 + m.M41,
                x * m.M12 + y * m.M22 + z * m.M32 + m.M42,
                x * m.M13 + y * m.M23 + z * m.M33 + m.M43);
            float nx = v.Normal.X * ix, ny = v.Normal.Y * iy, nz = v.Normal.Z * iz;
            o.Normal = sprite ? v.Normal : new Vector3(
                nx * m.M11 + ny * m.M21 + nz * m.M31,
                nx * m.M12 + ny * m.M22 + nz * m.M32,
                nx * m.M13 + ny * m.M23 + nz * m.M33);
            o.Color = rgb | ((uint)(Math.Clamp(alpha * v.Alpha, 0f, 1f) * 255f + 0.5f) << 24);
        }

        ushort[] idx = part.Indices;
        Span<ushort> outIdx = indices.AsSpan(indexCount, idx.Length);
        if (cull == FacingCull.None || sprite)
        {
            indexCount += CopyIndices(idx, outIdx, baseVertex);
            vertexCount += src.Length;
            return;
        }

        int kept = KeepFacing(idx, dst, outIdx);
        vertexCount += KeepUsedVertices(dst, outIdx[..kept], baseVertex);
        indexCount += kept;
    }

    // Moves the vertices the kept triangles use (numbered within the part) to the front, in their order,
    // and numbers the indices from the chunk's first vertex.
    private int KeepUsedVertices(Span<WorldVertex> placed, Span<ushort> kept, int baseVertex)
    {
        if (renumber.Length < placed.Length)
        {
            renumber = new int[Math.Max(placed.Length, renumber.Length * 2)];
        }

        Span<int> to = renumber.AsSpan(0, placed.Length);
        to.Fill(-1);
        for (int i = 0; i < kept.Length; i++)
        {
            to[kept[i]] = 0;
        }

        int used = 0;
        for (int v = 0; v < placed.Length; v++)
        {
            if (to[v] == 0)
            {
                to[v] = used;
                placed[used++] = placed[v];
            }
        }

        for (int i = 0; i < kept.Length; i++)
        {
            kept[i] = (ushort)(to[kept[i]] + baseVertex);
        }

        return used;
    }

    private static int CopyIndices(ushort[] idx, Span<ushort> outIdx, int baseVertex)
    {
        for (int i = 0; i < idx.Length; i++)
        {
            outIdx[i] = (ushort)(idx[i] + baseVertex);
        }

        return idx.Length;
    }

    // Copies the indices (within the part) of the triangles turned the kept way. The unit meshes wind their
    // triangles so that (b - a) x (c - a) points out of the part, and the world pass keeps exactly those
    // whose outside faces the eye.
    private int KeepFacing(ushort[] idx, ReadOnlySpan<WorldVertex> placed, Span<ushort> outIdx)
    {
        float keepSign = cull == FacingCull.KeepNear ? 1f : -1f;
        int kept = 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int i0 = idx[i], i1 = idx[i + 1], i2 = idx[i + 2];
            Vector3 a = placed[i0].Position;
            Vector3 outside = Vector3.Cross(placed[i1].Position - a, placed[i2].Position - a);
            Vector3 toEye = eye - a;
            float facing = Vector3.Dot(outside, toEye) * keepSign;
            if (facing < 0f && facing * facing > EdgeOnCosineSquared * outside.LengthSquared() * toEye.LengthSquared())
            {
                continue;
            }

            outIdx[kept] = (ushort)i0;
            outIdx[kept + 1] = (ushort)i1;
            outIdx[kept + 2] = (ushort)i2;
            kept += 3;
        }

        return kept;
    }

    private static uint Pack(float r, float g, float b, float a) =>
        (uint)(Math.Clamp(r, 0f, 1f) * 255f + 0.5f)
        | ((uint)(Math.Clamp(g, 0f, 1f) * 255f + 0.5f) << 8)
        | ((uint)(Math.Clamp(b, 0f, 1f) * 255f + 0.5f) << 16)
        | ((uint)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f) << 24);

    private int ChunkIndexStart() => chunkCount == 0 ? 0 : chunks[chunkCount - 1].FirstIndex + chunks[chunkCount - 1].IndexCount;

    private void CloseChunk()
    {
        if (chunkCount == chunks.Length)
        {
            Array.Resize(ref chunks, chunks.Length * 2);
        }

        int firstIndex = ChunkIndexStart();
        chunks[chunkCount++] = new Chunk(chunkFirstVertex, vertexCount - chunkFirstVertex, firstIndex, indexCount - firstIndex);
        chunkFirstVertex = vertexCount;
    }

    private void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        }

        if (indexCount + moreIndices > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
        }
    }

    private readonly record struct Chunk(int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);
}
