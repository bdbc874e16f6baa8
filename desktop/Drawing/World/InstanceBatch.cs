using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// What the shader reads per drawn copy of a mesh: the model matrix (row vectors, as System.Numerics
/// keeps it, which GLSL then reads as the column-vector matrix), the colour, and
/// <see cref="Extra"/>: x lengthens a capsule (in its unit's half-heights), y is 1 for unlit, z asks for
/// the floor's checker.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int FloatCount = 24;

    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Extra;
}

/// <summary>The copies of one mesh to draw this frame; grows by doubling and is reused from frame to frame.</summary>
internal sealed class InstanceBatch
{
    private InstanceData[] items;

    public InstanceBatch(int capacity = 64) => items = new InstanceData[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<InstanceData> Items => new(items, 0, Count);

    public void Clear() => Count = 0;

    /// <summary>Makes room for this many copies (and a quarter more), so a frame adding them does not grow the batch.</summary>
    public void Reserve(int count)
    {
        if (count > items.Length)
        {
            Array.Resize(ref items, ListRoom.For(count));
        }
    }

    public void Add(in Matrix4x4 model, Vector4 color, Vector4 extra = default)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref InstanceData d = ref items[Count++];
        d.Model = model;
        d.Color = color;
        d.Extra = extra;
    }
}
