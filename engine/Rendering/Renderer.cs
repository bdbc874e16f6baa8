using Korvel.Engine.Collections;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Rendering;

/// <summary>
/// Something the program draws at its object's placement with a material. Disabled renderers, and
/// renderers on inactive objects, are not drawn.
/// </summary>
public abstract class Renderer : Behaviour, IIndexedSetItem
{
    /// <summary>The material drawn with, shared with whoever else holds it; white when null.</summary>
    public Material? sharedMaterial;

    /// <summary>
    /// True: a soft round shadow is drawn on the ground below the renderer wherever it is, for what
    /// leaves the floor (items carried and tossed). Off by default: what stands on the floor needs none.
    /// </summary>
    public bool castShadow;

    /// <summary>True: a faint checker is drawn over the renderer's plane (the arena's floor).</summary>
    public bool checker;

    /// <summary>Extra looks drawn over the shape (worn things, patterns, a trail); plain by default.</summary>
    public RenderLook look;

    /// <summary>
    /// A rim drawn round the shape in this colour, so it stands out from what is near it; an alpha of 0
    /// (the default) draws none. Its alpha scales the rim's thickness.
    /// </summary>
    public ColorRGBA outline;

    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    /// <summary>
    /// This renderer's own material: on first use (and after <see cref="sharedMaterial"/> is replaced) a
    /// copy of the shared one, so changing its colour changes only this renderer. Setting it shares the
    /// given material.
    /// </summary>
    public Material material
    {
        get
        {
            Material? shared = sharedMaterial;
            if (shared is null || shared.owner != this)
            {
                Material own = shared is null ? new Material(ColorRGBA.white) : new Material(shared);
                own.owner = this;
                sharedMaterial = own;
                return own;
            }

            return shared;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The colour to draw with: the material's, or white without one.</summary>
    public ColorRGBA color => sharedMaterial?.color ?? ColorRGBA.white;

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current?.GetSystem<RenderRegistry>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current?.GetSystem<RenderRegistry>().Remove(this);
}

/// <summary>Draws a procedural mesh, scaled, turned and placed by its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The shape drawn; nothing is drawn while it is null.</summary>
    public Mesh? mesh;
}

/// <summary>Draws a body mesh posed from an animator.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The body drawn (a <see cref="MeshKind.Body"/> mesh); nothing is drawn while it is null.</summary>
    public Mesh? sharedMesh;

    /// <summary>The animator whose pose the body takes; when null, the first one on this object or above.</summary>
    public Animation.Animator? animator;
}
