using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Rendering;

/// <summary>
/// How a surface looks: for now a colour (alpha below 1 draws it see-through). Materials are shared by
/// the renderers that hold them, unless a renderer is asked for its own copy (<see cref="Renderer.material"/>).
/// </summary>
public sealed class Material
{
    /// <summary>The surface colour.</summary>
    public ColorRGBA color;

    /// <summary>A name for logs and debugging.</summary>
    public string name;

    // The renderer this material was copied for; Renderer.material copies again for any other one.
    internal Renderer? owner;

    /// <summary>Makes a material of a colour.</summary>
    public Material(ColorRGBA color, string name = "Material")
    {
        this.color = color;
        this.name = name ?? "";
    }

    /// <summary>Copies another material (the copy has no owner).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
        name = source.name;
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
