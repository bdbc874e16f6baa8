/*
 * Streams a batch's chunks to OpenGL: slot c serves chunk c, and Draw overwrites the slot's
 * buffers from their start, then issues one indexed draw per non-empty chunk. Slots are made on
 * demand and outlive the frame, so GPU storage is reused until Dispose frees it. Every method that
 * reaches Rlgl needs the thread holding the GL context.
 */
using Raylib_cs;

namespace Korvel.Desktop.Drawing.World;

/// <summary>The graphics card's side of a <see cref="MergedBatch"/>: one vertex array per chunk, refilled each frame.</summary>
internal sealed unsafe class MergedGpu : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly LitShader shader;
    private readonly GpuCounters counters;
    private readonly List<Slot> slots = new();

    public MergedGpu(LitShader shader, GpuCounters counters)
    {
        this.shader = shader;
        this.counters = counters;
    }

    /// <summary>Uploads and draws every chunk with the (baked) shader already enabled.</summary>
    public void Draw(MergedBatch batch)
    {
        int chunks = batch.ChunkCount;
        for (int c = 0; c < chunks; c++)
        {
            batch.GetChunk(c, out ReadOnlySpan<WorldVertex> vertices, out ReadOnlySpan<ushort> indices);
            if (indices.Length == 0)
            {
                continue;
            }

            if (c == slots.Count)
            {
                slots.Add(NewSlot());
            }

            Slot slot = slots[c];
            // Only index room is checked; the vertex buffer stays at MaxChunkVertices, so a chunk
            // must not hold more.
            if (indices.Length > slot.IndexCapacity)
            {
                GrowIndices(slot, indices.Length);
            }

            fixed (WorldVertex* v = vertices)
            {
                Rlgl.UpdateVertexBuffer(slot.Vertices, v, vertices.Length * WorldVertex.Size, 0);
            }

            fixed (ushort* i = indices)
            {
                Rlgl.UpdateVertexBufferElements(slot.Indices, i, indices.Length * sizeof(ushort), 0);
            }

            Rlgl.EnableVertexArray(slot.Array);
            // With a null pointer the indices come from the element buffer recorded in the bound
            // vertex array.
            Rlgl.DrawVertexArrayElements(0, indices.Length, null);
            Rlgl.DisableVertexArray();
            counters.Drew(indices.Length / 3, vertices.Length, ((long)vertices.Length * WorldVertex.Size) + (indices.Length * sizeof(ushort)));
        }
    }

    public void Dispose()
    {
        foreach (Slot s in slots)
        {
            Rlgl.UnloadVertexBuffer(s.Indices);
            Rlgl.UnloadVertexBuffer(s.Vertices);
            Rlgl.UnloadVertexArray(s.Array);
        }

        slots.Clear();
    }

    private Slot NewSlot()
    {
        var slot = new Slot { Array = Rlgl.LoadVertexArray() };
        // Bound first because the array records the attribute layout and element buffer set up
        // below.
        Rlgl.EnableVertexArray(slot.Array);
        slot.Vertices = Rlgl.LoadVertexBuffer(null, MergedBatch.MaxChunkVertices * WorldVertex.Size, true);
        // Byte offsets must match WorldVertex: three position floats fill 0-11, three normal
        // floats 12-23, and colour bytes start at 24, normalized so 255 reads as 1.0.
        Attribute(shader.PositionLocation, 3, GlFloat, false, 0);
        Attribute(shader.NormalLocation, 3, GlFloat, false, 12);
        Attribute(shader.ColorLocation, 4, GlUnsignedByte, true, 24);
        slot.IndexCapacity = MergedBatch.MaxChunkVertices * 3;
        slot.Indices = Rlgl.LoadVertexBufferElement(null, slot.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return slot;
    }

    /// <summary>
    /// Old contents are dropped, so the caller must upload afterwards. From a capacity of 300,
    /// needing 400 gives 600 and needing 700 gives 700.
    /// </summary>
    private static void GrowIndices(Slot slot, int needed)
    {
        Rlgl.UnloadVertexBuffer(slot.Indices);
        slot.IndexCapacity = Math.Max(needed, slot.IndexCapacity * 2);
        // The new buffer must be loaded with the array bound, or the array would not refer to it.
        Rlgl.EnableVertexArray(slot.Array);
        slot.Indices = Rlgl.LoadVertexBufferElement(null, slot.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        // A negative location means the shader has no such active input; cast to uint it would
        // become a huge index.
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, WorldVertex.Size, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// A class, so a buffer replaced in GrowIndices is seen through the list too.
    /// </summary>
    private sealed class Slot
    {
        public uint Array;
        public uint Vertices;
        public uint Indices;
        /// <summary>
        /// Counted in indices, not bytes.
        /// </summary>
        public int IndexCapacity;
    }
}
