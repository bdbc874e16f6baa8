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
