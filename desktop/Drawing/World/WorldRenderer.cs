using System.Numerics;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;
using Korvel.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Korvel.Engine.Rendering.Mesh;
using Transform = Korvel.Engine.Objects.Transform;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Draws the scene's renderers, bodies, shadows and particles from the runtime's render registry: each
/// frame the registry is walked once into per-mesh instance batches, and each batch is one instanced draw.
/// Opaque meshes first, then what is see-through (shadows, ground circles, the aim arrow, particles)
/// with depth writes off. Needs the window's GL context; dispose before the window closes.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    private const int KindCount = (int)MeshKind.Body + 1;
    private const float Opaque = 0.995f;
    private const float ShadowY = 0.012f;
    private const float SurroundSize = 600f;

    // Bodies shorter than these on screen (pixels) are drawn with fewer parts.
    private const float DetailedPixels = 64f;
    private const float SimplePixels = 34f;
    private const float PersonTemplateHeight = 1.1f;

    private readonly LitShader shader = null!;
    private readonly LitShader baked = null!;
    private readonly LitShader sprites = null!;
    private readonly bool gpu;

    // The renderer whose shaders this one borrows, or null when they are its own.
    private readonly WorldRenderer? sibling;
    private readonly MergedGpu mergedBodies;
    private readonly MergedGpu mergedShadows;
    private readonly MergedGpu mergedBlobs;
    private readonly MergedGpu mergedParticles;
    private readonly MergedGpu mergedOutlines;
    private readonly OutlinePass outlines = new(KindCount);
    private readonly UnitPart softDisc = new(UnitMeshes.SoftQuad(flatOnXz: true), sprite: true);
    private readonly UnitPart billboard = new(UnitMeshes.SoftQuad(flatOnXz: false), sprite: true);
    private readonly GpuMesh[] kindMeshes = new GpuMesh[KindCount];
    private readonly InstanceBatch[] kindBatches = new InstanceBatch[KindCount];
    private readonly Dictionary<float, (GpuMesh mesh, InstanceBatch batch)> rings = new();
    private readonly BodyBatches bodies;
    private readonly BodyCrew crew;
    private readonly MergedGpu[] laneBodies;
    private readonly MergedGpu[] laneRims;
    private readonly MergedGpu[] laneBlobs;
    private readonly MergedBatch shadows = new();
    private readonly MergedBatch blobs = new();
    private readonly MergedBatch particles = new();
    private readonly InstanceBatch scratch = new(16);
    private readonly Dictionary<SkinnedMeshRenderer, PersonLink> links = new(ReferenceEqualityComparer.Instance);

    // The most renderers the registry has held in this scene (when they were last linked), and how many meshes of each kind it had then.
    private int linkedRenderers = -1;
    private readonly int[] meshesOfKind = new int[KindCount];
    private readonly ParticleCatalog particleSystems = new();
    private readonly LookPainter looks;
    private readonly Platform.SceneWatch scenes = new();
    private readonly List<GpuMesh> owned = new();
    private readonly GpuCounters counters = new();
    private Translucent[] translucent = new Translucent[64];

    // For a point's size on screen: its clip w is dot(point, 1; depthRow), and a world unit there is unitPixels / w pixels.
    private Vector4 depthRow;
    private bool floorSeen;
    private Vector4 floorColor;
    private float floorHeight;
    private float unitPixels;
    private int translucentCount;

    public WorldRenderer()
        : this(gpu: true)
    {
    }

    // Without the GPU only the frame's collection runs (batches, merged parts, sorting): for measuring it.
    private WorldRenderer(bool gpu)
        : this(gpu, null)
    {
    }

    private WorldRenderer(WorldRenderer sibling)
        : this(sibling.gpu, sibling)
    {
    }

    private WorldRenderer(bool gpu, WorldRenderer? sibling)
    {
        this.gpu = gpu;
        this.sibling = sibling;
        looks = sibling?.looks ?? new LookPainter();
        if (sibling is not null)
        {
            shader = sibling.shader;
            baked = sibling.baked;
            sprites = sibling.sprites;
        }
        else if (gpu)
        {
            shader = new LitShader();
            baked = new LitShader(ShaderKind.Baked);
            sprites = new LitShader(ShaderKind.Sprite);
        }

        kindMeshes[(int)MeshKind.Box] = Own(UnitMeshes.Box());
        kindMeshes[(int)MeshKind.Sphere] = Own(UnitMeshes.Sphere());
        kindMeshes[(int)MeshKind.Capsule] = Own(UnitMeshes.Capsule());
        kindMeshes[(int)MeshKind.Cylinder] = Own(UnitMeshes.Cylinder());
        kindMeshes[(int)MeshKind.Plane] = Own(UnitMeshes.Plane());
        kindMeshes[(int)MeshKind.Disc] = Own(UnitMeshes.Disc());
        kindMeshes[(int)MeshKind.Ring] = Own(UnitMeshes.Ring(EngineMesh.DefaultRingInnerRadius));
        kindMeshes[(int)MeshKind.Arrow] = Own(UnitMeshes.Arrow());
        kindMeshes[(int)MeshKind.Cone] = Own(UnitMeshes.Cone());
        kindMeshes[(int)MeshKind.Body] = kindMeshes[(int)MeshKind.Capsule];
        for (int i = 0; i < KindCount; i++)
        {
            kindBatches[i] = new InstanceBatch();
        }

        rings[EngineMesh.DefaultRingInnerRadius] = (kindMeshes[(int)MeshKind.Ring], kindBatches[(int)MeshKind.Ring]);
        // Persons are a few dozen pixels tall and there are thousands of them: their parts are coarse, and
        // coarser still for the smallest, whose heads are a few pixels across. A crew of threads paints them.
        var full = new BodyParts(
            new UnitPart(UnitMeshes.Capsule(segments: 9, hemisphereRings: 2)),
            new UnitPart(UnitMeshes.Sphere(segments: 12, hemisphereRings: 4)),
            new UnitPart(UnitMeshes.Capsule(segments: 5, hemisphereRings: 1)),
            new UnitPart(UnitMeshes.Sphere(segments: 6, hemisphereRings: 2)));
        // A simple body's limbs, two to five pixels thick, are square sticks as long and, on average, as
        // wide as the capsules they stand for: 8 triangles instead of 20, and a crowd is mostly limbs.
        var simple = new BodyParts(
            new UnitPart(UnitMeshes.Capsule(segments: 6, hemisphereRings: 1)),
            new UnitPart(UnitMeshes.Sphere(segments: 6, hemisphereRings: 2)),
            new UnitPart(UnitMeshes.Stick(segments: 4, radius: 0.58f, reach: 0.8f)),
            new UnitPart(UnitMeshes.Sphere(segments: 6, hemisphereRings: 2)));
        BodyParts tiny = TinyParts();
        bodies = new BodyBatches(full, simple, tiny);
        crew = new BodyCrew(() => new BodyLane(new BodyBatches(full, simple, tiny), OutlinePass.NewRims()), softDisc, BodyCrew.LanesFor(Environment.ProcessorCount));
        laneBodies = new MergedGpu[crew.Lanes.Count];
        laneRims = new MergedGpu[crew.Lanes.Count];
        laneBlobs = new MergedGpu[crew.Lanes.Count];
        for (int i = 0; i < crew.Lanes.Count; i++)
        {
            laneBodies[i] = new MergedGpu(baked, counters);
            laneRims[i] = new MergedGpu(baked, counters);
            laneBlobs[i] = new MergedGpu(sprites, counters);
        }

        mergedBodies = new MergedGpu(baked, counters);
        mergedShadows = new MergedGpu(baked, counters);
        mergedBlobs = new MergedGpu(sprites, counters);
        mergedParticles = new MergedGpu(sprites, counters);
        mergedOutlines = new MergedGpu(baked, counters);
    }

    /// <summary>The light the scene is drawn with.</summary>
    public Lighting Light { get; set; } = Lighting.Default;


    /// <summary>Instances drawn in the last frame, for the developer overlay.</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Persons drawn in the last frame (after culling).</summary>
    public int LastBodyCount { get; private set; }

    /// <summary>Draw calls, uploads and triangles of the last frame drawn.</summary>
    public GpuCounters Counters => counters;

    /// <summary>A renderer that only collects frames, with no window or GPU: what a frame costs the CPU.</summary>
    internal static WorldRenderer ForMeasuring() => new(gpu: false);

    /// <summary>
    /// Hands OpenGL the frame collected with <see cref="CollectFrame"/> without reading the scene, so the
    /// next frame may be simulated meanwhile; the labels are the ones <see cref="LabelPainter.CollectInWorld"/>
    /// kept with it. Draws nothing when no frame was collected since the last draw.
    /// </summary>
    public void DrawCollected(in ViewSettings view, LabelPainter labels, Text.FontPair fonts)
    {
        if (!collected)
        {
            return;
        }

        collected = false;
        long submit = System.Diagnostics.Stopwatch.GetTimestamp();
        Submit(view, labels, fonts);
        LastSubmitMs = System.Diagnostics.Stopwatch.GetElapsedTime(submit).TotalMilliseconds;
    }

    /// <summary>Milliseconds the last frame collected spent walking the registry into batches (the CPU's half).</summary>
    public double LastCollectMs { get; private set; }

    /// <summary>Milliseconds the last frame spent handing the batches to OpenGL (with a software renderer, its vertex work too).</summary>
    public double LastSubmitMs { get; private set; }

    /// <summary>The CPU half of a frame: walks the render registry into this frame's batches, merged parts and see-through list.</summary>
    internal void Collect(Runtime runtime, in ViewSettings view, int cullingMask, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        bool sceneChanged = scenes.Changed(runtime);
        if (sceneChanged)
        {
            links.Clear();
            linkedRenderers = -1;
            looks.Clear();
        }

        looks.BeginFrame(view.Rotation);

        particleSystems.Refresh(runtime, sceneChanged);
        Matrix4x4 viewProjection = view.ViewMatrix() * view.ProjectionMatrix();
        var frustum = new Frustum(viewProjection);
        var sky = new Vector3(view.ClearColor.r, view.ClearColor.g, view.ClearColor.b);
        Clear();
        depthRow = new Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
        unitPixels = 0.5f * screen.Y * view.ProjectionMatrix().M22;
        floorSeen = false;
        FaceCamera(view.Position);
        Collect(runtime.GetSystem<RenderRegistry>(), frustum, view, cullingMask);
        crew.Paint();
        CollectParticles(frustum, view);
        AddSurround(view.Position);
        looks.EndFrame();
        SortFarFirst(translucent, translucentCount);
        LastInstanceCount = Total();
    }

    private void Submit(in ViewSettings view, LabelPainter labels, Text.FontPair fonts)
    {
        Matrix4x4 viewProjection = view.ViewMatrix() * view.ProjectionMatrix();
        var sky = new Vector3(view.ClearColor.r, view.ClearColor.g, view.ClearColor.b);
        counters.Clear();
        WorldPass.Begin(view);
        try
        {
            shader.Begin(viewProjection, Light, view.Position, sky);
            for (int i = 0; i < KindCount; i++)
            {
                if (i != (int)MeshKind.Ring && i != (int)MeshKind.Body)
                {
                    kindMeshes[i].Draw(kindBatches[i]);
                }
            }

            foreach ((GpuMesh mesh, InstanceBatch batch) in rings.Values)
            {
                mesh.Draw(batch);
            }

            kindMeshes[(int)MeshKind.Capsule].Draw(kindBatches[(int)MeshKind.Body]);
            outlines.DrawMeshes(kindMeshes);
            shader.End();

            baked.Begin(viewProjection, Light, view.Position, sky);
            baked.SetUnlit(false);
            mergedBodies.Draw(bodies.Merged);
            for (int i = 0; i < laneBodies.Length; i++)
            {
                laneBodies[i].Draw(crew.Lanes[i].Bodies.Merged);
            }

            baked.SetUnlit(true);
            OutlinePass.DrawBodies(mergedOutlines, outlines.Bodies);
            for (int i = 0; i < laneRims.Length; i++)
            {
                OutlinePass.DrawBodies(laneRims[i], crew.Lanes[i].Rims);
            }

            Rlgl.DisableDepthMask();
            mergedShadows.Draw(shadows);
            baked.End();

            sprites.Begin(viewProjection, Light, view.Position, sky);
            mergedBlobs.Draw(blobs);
            for (int i = 0; i < laneBlobs.Length; i++)
            {
                laneBlobs[i].Draw(crew.Lanes[i].Blobs);
            }

            sprites.End();

            shader.Begin(viewProjection, Light, view.Position, sky);
            DrawTranslucent();
            shader.End();

            sprites.Begin(viewProjection, Light, view.Position, sky);
            Rlgl.DisableBackfaceCulling();
            mergedParticles.Draw(particles);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            sprites.End();
            labels.DrawInWorld(fonts);
        }
        finally
        {
            WorldPass.End();
        }
    }

    public void Dispose()
    {
        foreach (GpuMesh mesh in owned)
        {
            mesh.Dispose();
        }

        owned.Clear();
        mergedBodies.Dispose();
        mergedShadows.Dispose();
        mergedBlobs.Dispose();
        for (int i = 0; i < laneBodies.Length; i++)
        {
            laneBodies[i].Dispose();
            laneRims[i].Dispose();
            laneBlobs[i].Dispose();
        }

        crew.Dispose();
        mergedParticles.Dispose();
        mergedOutlines.Dispose();
        if (gpu && sibling is null)
        {
            shader.Dispose();
            baked.Dispose();
            sprites.Dispose();
        }
    }

    /// <summary>The parts of the smallest bodies (and of their rims, grown): under fifty triangles a person, limbs being open sticks.</summary>
    internal static BodyParts TinyParts()
    {
        var limb = new UnitPart(UnitMeshes.Stick(segments: 3));
        return new BodyParts(
            new UnitPart(UnitMeshes.Capsule(segments: 5, hemisphereRings: 1)),
            new UnitPart(UnitMeshes.Sphere(segments: 6, hemisphereRings: 1)),
            limb,
            limb);
    }

    private GpuMesh Own(MeshData data)
    {
        if (!gpu)
        {
            return null!;
        }

        var mesh = new GpuMesh(data, shader, counters);
        owned.Add(mesh);
        return mesh;
    }

    private void Clear()
    {
        for (int i = 0; i < KindCount; i++)
        {
            kindBatches[i].Clear();
        }

        foreach ((GpuMesh _, InstanceBatch batch) in rings.Values)
        {
            batch.Clear();
        }

        bodies.Clear();
        crew.Clear();
        outlines.Clear();
        shadows.Clear();
        blobs.Clear();
        particles.Clear();
        translucentCount = 0;
        LastBodyCount = 0;
    }

    private void Collect(RenderRegistry registry, in Frustum frustum, in ViewSettings view, int cullingMask)
    {
        IReadOnlyList<Renderer> renderers = registry.Renderers;
        if (renderers.Count > linkedRenderers)
        {
            LinkRenderers(renderers);
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (!r.isActiveAndEnabled || (cullingMask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }

            if (r is SkinnedMeshRenderer skinned)
            {
                if (skinned.sharedMesh is not null)
                {
                    AddBody(skinned, frustum);
                }
            }
            else if (r is MeshRenderer { mesh: { } mesh })
            {
                AddMesh(r, mesh, frustum, view);
            }
        }
    }

    // Runs when the registry holds more renderers than ever before in this scene, as a level is loaded
    // (renderers leave the registry when switched off and come back when switched on): the bodies standing
    // in it are linked now, and every list a frame fills gets room for all the renderers that could go into
    // it, so a match that brings a crowd or a heap of items into view for the first time makes nothing. A
    // list that has to grow takes a quarter more than it needs, so a few more switched on later fit. A body
    // switched on later is linked when first drawn.
    private void LinkRenderers(IReadOnlyList<Renderer> renderers)
    {
        linkedRenderers = renderers.Count;
        Array.Clear(meshesOfKind);
        int bodyCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (r is SkinnedMeshRenderer body)
            {
                bodyCount++;
                if (body.isActiveAndEnabled && !links.ContainsKey(body))
                {
                    links.Add(body, PersonLink.For(body));
                }
            }
            else if (r is MeshRenderer { mesh: { } mesh })
            {
                meshesOfKind[(int)mesh.kind]++;
                if (mesh.kind == MeshKind.Ring)
                {
                    // Each ring size has a batch of its own, made here rather than when first seen.
                    _ = Target(mesh);
                }
            }
        }

        crew.Reserve(bodyCount);
        if (links.Capacity < bodyCount)
        {
            _ = links.EnsureCapacity(ListRoom.For(bodyCount));
        }

        int meshes = 0;
        for (int k = 0; k < KindCount; k++)
        {
            kindBatches[k].Reserve(meshesOfKind[k]);
            outlines.ReserveMeshes((MeshKind)k, meshesOfKind[k]);
            meshes += meshesOfKind[k];
        }

        foreach ((GpuMesh _, InstanceBatch batch) in rings.Values)
        {
            batch.Reserve(meshesOfKind[(int)MeshKind.Ring]);
        }

        if (translucent.Length < meshes)
        {
            Array.Resize(ref translucent, ListRoom.For(meshes));
        }
    }

    private void AddMesh(Renderer r, EngineMesh mesh, in Frustum frustum, in ViewSettings view)
    {
        Matrix4x4 model = r.transform.localToWorldMatrix;
        float radius = BoundingRadius(model, mesh.kind);
        if (!frustum.Intersects(model.Translation, radius))
        {
            return;
        }

        Vector4 color = r.color.ToVector4();
        float checker = mesh.kind == MeshKind.Plane && r.checker ? 1f : 0f;
        if (checker > 0f && !floorSeen)
        {
            floorSeen = true;
            floorColor = color;
            floorHeight = model.Translation.Y;
        }
        var extra = new Vector4(0f, 0f, checker, 0f);
        (GpuMesh gpu, InstanceBatch batch) = Target(mesh);
        if (color.W < Opaque)
        {
            AddTranslucent(gpu, model, color, extra, Vector3.DistanceSquared(model.Translation, view.Position));
        }
        else
        {
            batch.Add(model, color, extra);
            if (r.outline.a > 0f)
            {
                outlines.AddMesh(mesh.kind, model, r.outline.ToVector4());
            }
        }

        if (r.castShadow)
        {
            AddItemShadow(model);
        }

        if (!r.look.isPlain)
        {
            AddLook(r, model);
        }
    }

    private void AddLook(Renderer r, in Matrix4x4 model)
    {
        if (r.look.surfacePattern != LookSurfacePattern.None)
        {
            looks.AddSurface(model, r.look, shadows);
        }

        if (r.look.trail != LookTrail.None)
        {
            looks.AddTrail(r, model.Translation, r.look, billboard, particles);
        }
    }

    private (GpuMesh mesh, InstanceBatch batch) Target(EngineMesh mesh)
    {
        if (mesh.kind != MeshKind.Ring)
        {
            return (kindMeshes[(int)mesh.kind], kindBatches[(int)mesh.kind]);
        }

        if (!rings.TryGetValue(mesh.innerRadius, out (GpuMesh mesh, InstanceBatch batch) ring))
        {
            ring = (Own(UnitMeshes.Ring(mesh.innerRadius)), new InstanceBatch());
            rings[mesh.innerRadius] = ring;
        }

        return ring;
    }

    private void AddBody(SkinnedMeshRenderer r, in Frustum frustum)
    {
        if (!links.TryGetValue(r, out PersonLink? link))
        {
            link = PersonLink.For(r);
            links.Add(r, link);
        }

        if (!ReferenceEquals(link.Skin, r.sharedMesh))
        {
            link.Skin = r.sharedMesh;
            link.Shape = BodySkin.Of(r.sharedMesh?.name);
        }

        Vector4 color = r.color.ToVector4();
        Transform[]? bones = link.ActiveRagdoll();
        if (bones is not null)
        {
            for (int i = 0; i < bones.Length; i++)
            {
                link.BoneMatrices[i] = bones[i].localToWorldMatrix;
            }

            Vector3 hips = link.BoneMatrices[0].Translation;
            if (!frustum.Intersects(hips, 1f))
            {
                return;
            }

            ref BodyJob fallen = ref crew.Add();
            fallen.Bones = link.BoneMatrices;
            fallen.HalfLengths = link.HalfLengths;
            fallen.Color = color;
            fallen.Skin = link.Shape;
            fallen.Detail = DetailAt(hips);
            ShadowOf(ref fallen, new Vector3(hips.X, ShadowY, hips.Z), 0.8f, 0.22f);
            if (!r.look.isPlain)
            {
                looks.AddRagdoll(link.BoneMatrices[2], link.BoneMatrices[0], link.BoneMatrices[1], r.look, link.Shape, bodies);
            }

            LastBodyCount++;
            return;
        }

        Transform root = link.Animator is { } animator && animator.Exists() ? animator.transform : r.transform;
        Matrix4x4 toWorld = root.localToWorldMatrix;
        Vector3 feet = toWorld.Translation;
        if (!frustum.Intersects(feet + new Vector3(0f, 0.6f, 0f), 0.9f))
        {
            return;
        }

        if (link.Animator is { } a && a.Exists())
        {
            ref BodyJob standing = ref crew.Add();
            standing.Pose = a.pose;
            standing.ToWorld = toWorld;
            standing.Color = color;
            standing.Outline = r.outline.a > 0f ? r.outline.ToVector4() : default;
            standing.Skin = link.Shape;
            standing.Detail = DetailAt(feet);
            ShadowOf(ref standing, new Vector3(feet.X, ShadowY, feet.Z), 0.78f, 0.3f);
            if (!r.look.isPlain)
            {
                looks.AddPosed(a.pose, toWorld, r.look, link.Shape, bodies);
            }
        }
        else
        {
            BodyPainter.AddStanding(toWorld, color, bodies);
            AddShadow(new Vector3(feet.X, ShadowY, feet.Z), 0.78f, 0.3f);
        }

        LastBodyCount++;
    }

    // How much of a person at that point to draw, by its height on screen.
    private BodyDetail DetailAt(Vector3 at)
    {
        float w = depthRow.X * at.X + depthRow.Y * at.Y + depthRow.Z * at.Z + depthRow.W;
        float pixels = w <= 0f ? float.MaxValue : PersonTemplateHeight * unitPixels / w;
        return pixels >= DetailedPixels ? BodyDetail.Full : pixels >= SimplePixels ? BodyDetail.Simple : BodyDetail.Tiny;
    }

    // Bodies are drawn culling their far faces and rims their near ones; the painters leave those out.
    private void FaceCamera(Vector3 eye)
    {
        bodies.Merged.CullFacing(eye, FacingCull.KeepNear);
        for (int i = 0; i < crew.Lanes.Count; i++)
        {
            crew.Lanes[i].Bodies.Merged.CullFacing(eye, FacingCull.KeepNear);
            crew.Lanes[i].Rims.Merged.CullFacing(eye, FacingCull.KeepFar);
        }
    }

    // Land round the arena, a shade darker than its floor, so the arena stands in a field rather than in the sky.
    private void AddSurround(Vector3 eye)
    {
        if (!floorSeen)
        {
            return;
        }

        Matrix4x4 m = Matrix4x4.CreateScale(SurroundSize, 1f, SurroundSize);
        m.Translation = new Vector3(MathF.Round(eye.X), floorHeight - 0.04f, MathF.Round(eye.Z));
        var shade = new Vector4(floorColor.X * 0.8f, floorColor.Y * 0.86f, floorColor.Z * 0.8f, 1f);
        kindBatches[(int)MeshKind.Plane].Add(m, shade);
    }

    // Items' blobs shrink and fade as they rise.
    private void AddItemShadow(in Matrix4x4 model)
    {
        float sx = new Vector3(model.M11, model.M12, model.M13).Length();
        float sz = new Vector3(model.M31, model.M32, model.M33).Length();
        float sy = new Vector3(model.M21, model.M22, model.M23).Length();
        Vector3 at = model.Translation;
        float lift = MathF.Max(at.Y - sy * 0.5f, 0f);
        float fade = Math.Clamp(1f - lift / 10f, 0.25f, 1f);
        AddShadow(new Vector3(at.X, ShadowY + 0.002f, at.Z), MathF.Max(sx, sz) * 1.35f * (0.6f + 0.4f * fade), 0.34f * fade);
    }

    private static void ShadowOf(ref BodyJob job, Vector3 at, float diameter, float alpha)
    {
        job.Shadow = at;
        job.ShadowSize = diameter;
        job.ShadowAlpha = alpha;
    }

    private void AddShadow(Vector3 at, float diameter, float alpha)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(diameter, 1f, diameter);
        m.Translation = at;
        blobs.Add(softDisc, m, 0f, new Vector4(0.05f, 0.08f, 0.05f, alpha));
    }

    private void CollectParticles(in Frustum frustum, in ViewSettings view)
    {
        Matrix4x4 facing = Matrix4x4.CreateFromQuaternion(view.Rotation);
        IReadOnlyList<ParticleSystem> systems = particleSystems.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem ps = systems[s];
            if (!ps.Exists() || ps.particleCount == 0 || !ps.gameObject.activeInHierarchy)
            {
                continue;
            }

            bool local = ps.main.simulationSpace != ParticleSimulationSpace.World;
            Matrix4x4 toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            ReadOnlySpan<ParticleState> live = ps.liveParticles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly ParticleState p = ref live[i];
                Vector3 at = local ? Vector3.Transform(p.position, toWorld) : p.position;
                if (p.color.a <= 0.01f || !frustum.Intersects(at, p.size))
                {
                    continue;
                }

                Matrix4x4 m = facing;
                m.M11 *= p.size;
                m.M12 *= p.size;
                m.M13 *= p.size;
                m.M21 *= p.size;
                m.M22 *= p.size;
                m.M23 *= p.size;
                m.Translation = at;
                particles.Add(billboard, m, 0f, p.color.ToVector4());
            }
        }
    }

    private void AddTranslucent(GpuMesh mesh, in Matrix4x4 model, Vector4 color, Vector4 extra, float distanceSquared)
    {
        if (translucentCount == translucent.Length)
        {
            Array.Resize(ref translucent, translucent.Length * 2);
        }

        translucent[translucentCount++] = new Translucent(mesh, model, color, extra, distanceSquared);
    }

    // Far to near, runs of one mesh drawn together.
    private void DrawTranslucent()
    {
        if (translucentCount == 0)
        {
            return;
        }

        GpuMesh? current = null;
        scratch.Clear();
        for (int i = 0; i < translucentCount; i++)
        {
            ref Translucent t = ref translucent[i];
            if (!ReferenceEquals(t.Mesh, current) && current is not null)
            {
                current.Draw(scratch);
                scratch.Clear();
            }

            current = t.Mesh;
            scratch.Add(t.Model, t.Color, t.Extra);
        }

        current?.Draw(scratch);
        scratch.Clear();
        Array.Clear(translucent, 0, translucentCount);
    }

    private int Total()
    {
        int n = bodies.Count + translucentCount + outlines.Count;
        for (int i = 0; i < crew.Lanes.Count; i++)
        {
            n += crew.Lanes[i].Bodies.Count + crew.Lanes[i].RimCount;
        }

        for (int i = 0; i < KindCount; i++)
        {
            n += kindBatches[i].Count;
        }

        return n;
    }

    // Half the diagonal of the unit shape's box, through the matrix's scale.
    private static float BoundingRadius(in Matrix4x4 m, MeshKind kind)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float hy = kind is MeshKind.Capsule or MeshKind.Cylinder ? sy : kind is MeshKind.Plane or MeshKind.Disc or MeshKind.Ring or MeshKind.Arrow ? 0f : sy * 0.5f;
        float hz = kind == MeshKind.Arrow ? sz : sz * 0.5f;
        return new Vector3(sx * 0.5f, hy, hz).Length();
    }

    // Insertion sort: a handful of see-through things a frame, and Array.Sort with a comparer makes a delegate per call.
    private static void SortFarFirst(Translucent[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            Translucent t = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < t.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = t;
        }
    }

    private readonly record struct Translucent(GpuMesh Mesh, Matrix4x4 Model, Vector4 Color, Vector4 Extra, float DistanceSquared);
}


