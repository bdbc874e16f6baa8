using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// One vertex of a unit mesh. <see cref="Side"/> is -1 or +1 on the two halves of a capsule (the shader
/// moves them apart to lengthen it without stretching its ends) and 0 elsewhere; <see cref="Alpha"/>
/// scales the instance's opacity, for the soft edges of shadows and particles.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct MeshVertex(Vector3 Position, Vector3 Normal, float Side, float Alpha)
{
    public const int FloatCount = 8;
}

/// <summary>A triangle list made in code, three vertices per triangle, front faces counter-clockwise about their outward normal.</summary>
internal sealed class MeshData
{
    private readonly List<MeshVertex> vertices = new();

    public MeshData(string name) => Name = name;

    public string Name { get; }

    public int VertexCount => vertices.Count;

    public IReadOnlyList<MeshVertex> Vertices => vertices;

    public MeshVertex[] ToArray() => vertices.ToArray();

    /// <summary>
    /// The same triangles as shared vertices and 16-bit indices: a vertex that several triangles use is
    /// shaded once, which is most of the work of small meshes drawn many times.
    /// </summary>
    public (MeshVertex[] vertices, ushort[] indices) Indexed()
    {
        var unique = new List<MeshVertex>();
        var seen = new Dictionary<MeshVertex, ushort>();
        var indices = new ushort[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            if (!seen.TryGetValue(vertices[i], out ushort index))
            {
                if (unique.Count > ushort.MaxValue)
                {
                    throw new InvalidOperationException($"Mesh {Name} has too many vertices for 16-bit indices.");
                }

                index = (ushort)unique.Count;
                unique.Add(vertices[i]);
                seen.Add(vertices[i], index);
            }

            indices[i] = index;
        }

        return (unique.ToArray(), indices);
    }

    public void Triangle(in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise about its front.</summary>
    public void Quad(in MeshVertex a, in MeshVertex b, in MeshVertex c, in MeshVertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
