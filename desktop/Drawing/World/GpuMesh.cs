using Raylib_cs;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// A unit mesh on the graphics card with its own instance buffer: one vertex array, so a batch of any
/// size is one instanced draw call. It goes to the card at its first draw, so it may be made on a thread
/// without the window's GL context (a frame collected ahead meets a new ring); dispose before the window closes.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int VertexStride = MeshVertex.FloatCount * sizeof(float);
    private const int InstanceStride = InstanceData.FloatCount * sizeof(float);

    private readonly LitShader shader;
    private readonly GpuCounters counters;
    private MeshVertex[]? vertices;
    private ushort[]? indices;
    private uint vao;
    private uint vertexBuffer;
    private uint indexBuffer;
    private uint instanceBuffer;
    private int capacity;

    public GpuMesh(MeshData data, LitShader shader, GpuCounters counters)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.shader = shader;
        this.counters = counters;
        Name = data.Name;
        (vertices, indices) = data.Indexed();
        IndexCount = indices.Length;
    }

    public string Name { get; }

    /// <summary>Three per triangle.</summary>
    public int IndexCount { get; }

    /// <summary>Uploads the batch and draws it with the shader already enabled.</summary>
    public void Draw(InstanceBatch batch)
    {
        int n = batch.Count;
        if (n == 0 || IndexCount == 0)
        {
            return;
        }

        if (vertices is not null && indices is not null)
        {
            Upload(vertices, indices);
        }

        if (n > capacity)
        {
            Grow(Math.Max(n, capacity * 2));
        }

        fixed (InstanceData* p = batch.Items)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, n * InstanceStride, 0);
        }

        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, n);
        Rlgl.DisableVertexArray();
        counters.Drew(IndexCount / 3 * n, 0, (long)n * InstanceStride);
    }

    public void Dispose()
    {
        if (vertices is not null)
        {
            return;
        }

        Rlgl.UnloadVertexBuffer(instanceBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexArray(vao);
    }

    private void Upload(MeshVertex[] meshVertices, ushort[] meshIndices)
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (MeshVertex* p = meshVertices)
        {
            vertexBuffer = Rlgl.LoadVertexBuffer(p, meshVertices.Length * VertexStride, false);
        }

        // Bound while the vertex array is, so the array keeps it.
        fixed (ushort* p = meshIndices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, meshIndices.Length * sizeof(ushort), false);
        }

        Attribute(shader.PositionLocation, 3, VertexStride, 0);
        Attribute(shader.NormalLocation, 3, VertexStride, 3 * sizeof(float));
        Attribute(shader.ShapeLocation, 2, VertexStride, 6 * sizeof(float));
        Rlgl.DisableVertexArray();
        Grow(256);
        vertices = null;
        indices = null;
    }

    private static void Attribute(int location, int components, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    // A bigger instance buffer, bound to this mesh's vertex array; the old one is freed.
    private void Grow(int instances)
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        capacity = instances;
        Rlgl.EnableVertexArray(vao);
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        for (int column = 0; column < 4; column++)
        {
            InstanceAttribute(shader.ModelLocation < 0 ? -1 : shader.ModelLocation + column, column * 4);
        }

        InstanceAttribute(shader.ColorLocation, 16);
        InstanceAttribute(shader.ExtraLocation, 20);
        Rlgl.DisableVertexArray();
    }

    private static void InstanceAttribute(int location, int floatOffset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, InstanceStride, floatOffset * sizeof(float));
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }
}
