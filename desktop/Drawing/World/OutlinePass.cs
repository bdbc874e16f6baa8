using System.Numerics;
using Korvel.Engine.Animation;
using Korvel.Engine.Rendering;
using Raylib_cs;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Rims round the renderers that ask for one (<see cref="Renderer.outline"/>): each shape again, grown a
/// little and flat coloured, drawn with its front faces culled, so only a band round the shape shows. Bodies
/// are grown from coarse parts, meshes by scaling their instance. Filled while the world is collected,
/// drawn after the opaque pass; nothing allocates once the buffers have grown.
/// </summary>
internal sealed class OutlinePass
{
    /// <summary>World units a rim of full alpha adds round a body's parts.</summary>
    public const float BodyWidth = 0.05f;

    /// <summary>World units a rim of full alpha adds round a mesh.</summary>
    public const float MeshWidth = 0.07f;

    // The world pass culls front faces (its view is mirrored); a rim shows the grown shape's far side instead.
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    private readonly InstanceBatch[] meshes;

    // Rims are coarser than the bodies they surround: only their outer band shows.
    private static readonly BodyParts SimpleRim = new(
        new UnitPart(UnitMeshes.Capsule(segments: 6, hemisphereRings: 1)),
        new UnitPart(UnitMeshes.Sphere(segments: 7, hemisphereRings: 2)),
        new UnitPart(UnitMeshes.Capsule(segments: 5, hemisphereRings: 1)),
        new UnitPart(UnitMeshes.Sphere(segments: 7, hemisphereRings: 2)));

    private static readonly BodyParts TinyRim = WorldRenderer.TinyParts();

    public OutlinePass(int meshKinds)
    {
        Bodies = NewRims();
        meshes = new InstanceBatch[meshKinds];
        for (int i = 0; i < meshKinds; i++)
        {
            meshes[i] = new InstanceBatch(8);
        }
    }

    /// <summary>The grown bodies of this frame.</summary>
    public BodyBatches Bodies { get; }

    /// <summary>Rims added this frame (bodies and meshes).</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Bodies.Clear();
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i].Clear();
        }

        Count = 0;
    }

    /// <summary>A posed body's rim, from the same pose with every part's radius grown.</summary>
    public void AddBody(AnimatorPose pose, in Matrix4x4 toWorld, Vector4 outline, in BodySkin skin, BodyDetail detail)
    {
        AddBody(pose, toWorld, outline, skin, detail, Bodies);
        Count++;
    }

    /// <summary>Batches for rims, of the coarse parts they are grown from; rims need no full detail.</summary>
    public static BodyBatches NewRims() => new(SimpleRim, SimpleRim, TinyRim);

    /// <summary>A posed body's rim into batches made by <see cref="NewRims"/>.</summary>
    public static void AddBody(AnimatorPose pose, in Matrix4x4 toWorld, Vector4 outline, in BodySkin skin, BodyDetail detail, BodyBatches into)
    {
        float grow = BodyWidth * Math.Clamp(outline.W, 0f, 1f);
        var grown = new BodySkin(skin.Torso + grow, skin.TorsoHalf, skin.Head + grow, skin.Arm + grow, skin.Leg + grow);
        // A rim needs no hands or eyes: the simple body is enough.
        BodyPainter.AddPosed(pose, toWorld, outline with { W = 1f }, grown, into, detail == BodyDetail.Full ? BodyDetail.Simple : detail);
    }

    /// <summary>Makes room for this many rims of a mesh kind.</summary>
    public void ReserveMeshes(MeshKind kind, int count) => meshes[(int)kind].Reserve(count);

    /// <summary>A mesh's rim: its instance scaled about its centre so each side grows by the rim's width.</summary>
    public void AddMesh(MeshKind kind, in Matrix4x4 model, Vector4 outline)
    {
        float grow = 2f * MeshWidth * Math.Clamp(outline.W, 0f, 1f);
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        // The cylinder and capsule are two units tall, so their height grows by half as much per unit.
        float tall = kind is MeshKind.Cylinder or MeshKind.Capsule ? 0.5f : 1f;
        Matrix4x4 m = Matrix4x4.CreateScale(Grow(sx, grow), Grow(sy, grow * tall), Grow(sz, grow)) * model;
        meshes[(int)kind].Add(m, outline with { W = 1f }, new Vector4(0f, 1f, 0f, 0f));
        Count++;
    }

    /// <summary>Draws the rims: mesh rims with the instanced shader, then bodies with the baked one; both already set up by the caller's passes.</summary>
    public void DrawMeshes(GpuMesh[] kindMeshes)
    {
        Rlgl.SetCullFace(CullFaceBack);
        for (int i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Count > 0)
            {
                kindMeshes[i].Draw(meshes[i]);
            }
        }

        Rlgl.SetCullFace(CullFaceFront);
    }

    public static void DrawBodies(MergedGpu gpu, BodyBatches rims)
    {
        if (rims.Count == 0)
        {
            return;
        }

        Rlgl.SetCullFace(CullFaceBack);
        gpu.Draw(rims.Merged);
        Rlgl.SetCullFace(CullFaceFront);
    }

    private static float Grow(float scale, float by) => scale <= 1e-5f ? 1f : 1f + (by / scale);
}
