/*
 * Measures the heap bytes that one warmed-up frame costs for body batches, worn looks, outlines
 * and the interface, and expects exactly zero. A test builds its meshes, lists and input up front,
 * then hands Allocated a delegate that stands for one frame. The drawing delegates clear what the
 * previous run filled and fill it again, so capacity gained in the early runs can be reused in the
 * measured one. Where a chunk or item count is asserted as well, it proves that the zero was not
 * reached by drawing nothing.
 */
using System.Numerics;
using Korvel.Desktop.Drawing.World;
using Korvel.Desktop.Input;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Animation;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Desktop.Tests.Drawing.World;

/// <summary>The per-frame paths that run without a window allocate nothing once their buffers have grown.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Passes the same parts object twice, so two of the three part sets share their meshes and
    /// just the tiny set differs.
    /// </summary>
    private static BodyBatches Bodies()
    {
        var parts = new BodyParts(
            new UnitPart(UnitMeshes.Capsule(9, 2)), new UnitPart(UnitMeshes.Sphere(12, 4)), new UnitPart(UnitMeshes.Capsule(5, 1)), new UnitPart(UnitMeshes.Sphere(6, 2)));
        return new BodyBatches(parts, parts, WorldRenderer.TinyParts());
    }

    /// <summary>
    /// Runs the frame three times and returns the bytes of the third. The first two runs let lists
    /// grow and lazily created objects appear. The counter covers the calling thread alone, so work
    /// that a frame moved to another thread would not show up here. The delegate and its captured
    /// variables are allocated by the caller before the first reading.
    /// </summary>
    private static long Allocated(Action frame)
    {
        frame();
        frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Filling_the_body_and_shadow_batches_for_a_crowd_allocates_nothing()
    {
        BodyBatches bodies = Bodies();
        var shadows = new MergedBatch();
        var blob = new UnitPart(UnitMeshes.SoftQuad(flatOnXz: true), sprite: true);
        var pose = new AnimatorPose();
        var bones = new Matrix4x4[BodyPainter.RagdollBoneCount];
        var halves = new float[BodyPainter.RagdollBoneCount];
        // A new matrix array holds all-zero matrices, which would collapse a bone to a point, so
        // the bones are set to identity first.
        Array.Fill(bones, Matrix4x4.Identity);
        Array.Fill(halves, 0.1f);

        long bytes = Allocated(() =>
        {
            bodies.Clear();
            shadows.Clear();
            // The crowd stands on a grid 50 wide and 40 deep: i = 123 gives x 23 and z 2. The cast
            // of i % 3 cycles through the detail values 0, 1 and 2, so one frame mixes them.
            for (int i = 0; i < 2000; i++)
            {
                Matrix4x4 at = Matrix4x4.CreateTranslation(i % 50, 0, i / 50);
                BodyPainter.AddPosed(pose, at, Vector4.One, BodySkin.Of("Tall"), bodies, (BodyDetail)(i % 3));
                shadows.Add(blob, at, 0f, new Vector4(0, 0, 0, 0.3f));
            }

            BodyPainter.AddRagdoll(bones, halves, Vector4.One, BodySkin.Round, bodies);
            BodyPainter.AddRagdoll(bones, halves, Vector4.One, BodySkin.Round, bodies, BodyDetail.Tiny);
        });

        Assert.Equal(0, bytes);
        // More than one chunk means that the crowd outgrew a single chunk, so the zero also covers
        // the step from one chunk to the next.
        Assert.True(bodies.Merged.ChunkCount > 1);
    }

    [Fact]
    public void Drawing_worn_looks_on_a_crowd_its_disc_and_a_trail_allocates_nothing()
    {
        BodyBatches bodies = Bodies();
        var flat = new MergedBatch();
        var puffs = new MergedBatch();
        var billboard = new UnitPart(UnitMeshes.SoftQuad(flatOnXz: false), sprite: true);
        var looks = new LookPainter();
        var pose = new AnimatorPose();
        var bones = new Matrix4x4[BodyPainter.RagdollBoneCount];
        Array.Fill(bones, Matrix4x4.Identity);
        Korvel.Engine.Rendering.MeshRenderer item = new GameObject("Item").AddComponent<Korvel.Engine.Rendering.MeshRenderer>();
        var look = new Korvel.Engine.Rendering.RenderLook
        {
            accessory = Korvel.Engine.Rendering.LookAccessory.Crown,
            bodyPattern = Korvel.Engine.Rendering.LookBodyPattern.Gloves,
            surfacePattern = Korvel.Engine.Rendering.LookSurfacePattern.Dots,
            trail = Korvel.Engine.Rendering.LookTrail.Puffs,
        };
        int frame = 0;

        long bytes = Allocated(() =>
        {
            bodies.Clear();
            flat.Clear();
            puffs.Clear();
            looks.BeginFrame(Quaternion.Identity);
            for (int i = 0; i < 500; i++)
            {
                // The accessory runs from 1 to 5 and the body pattern from 1 to 3, skipping value
                // 0. As 5 and 3 share no factor, the 15 pairs all occur within the first 15
                // bodies.
                var accessory = (Korvel.Engine.Rendering.LookAccessory)(1 + i % 5);
                Korvel.Engine.Rendering.RenderLook worn = look with { accessory = accessory, bodyPattern = (Korvel.Engine.Rendering.LookBodyPattern)(1 + i % 3) };
                looks.AddPosed(pose, Matrix4x4.CreateTranslation(i % 50, 0, i / 50), worn, BodySkin.Round, bodies);
            }

            looks.AddRagdoll(bones[2], bones[0], bones[1], look, BodySkin.Round, bodies);
            looks.AddSurface(Matrix4x4.CreateScale(4f, 1f, 4f), look, flat);
            // The item stands at x 0, 1 and 2 in the three runs, so the trail sees movement in the
            // measured frame too.
            looks.AddTrail(item, new Vector3(frame++, 1f, 0f), look, billboard, puffs);
            looks.EndFrame();
        });

        Assert.Equal(0, bytes);
        // The batch is cleared at the start of a run, so a chunk found here was filled by the last
        // one.
        Assert.True(puffs.ChunkCount > 0);
    }

    [Fact]
    public void Filling_the_outlines_of_a_crowd_and_of_items_allocates_nothing()
    {
        var outlines = new OutlinePass(meshKinds: 10);
        var pose = new AnimatorPose();

        long bytes = Allocated(() =>
        {
            outlines.Clear();
            for (int i = 0; i < 500; i++)
            {
                Matrix4x4 at = Matrix4x4.CreateTranslation(i % 25, 0, i / 25);
                outlines.AddBody(pose, at, Vector4.One, BodySkin.Round, (BodyDetail)(i % 3));
                outlines.AddMesh(Korvel.Engine.Rendering.MeshKind.Box, at, new Vector4(1f, 0.9f, 0.4f, 0.6f));
            }
        });

        Assert.Equal(0, bytes);
        // 500 bodies and 500 boxes make 1000. Without the clear, three runs would have added up to
        // 3000.
        Assert.Equal(1000, outlines.Count);
    }

    [Fact]
    public void Laying_out_a_canvas_and_applying_input_to_it_allocates_nothing()
    {
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        Canvas canvas = root.AddComponent<Canvas>();
        var area = GameObject.Create("Area", root.transform);
        area.AddComponent<RectTransform>().Stretch();
        OnScreenJoystick joystick = area.AddComponent<OnScreenJoystick>();
        for (int i = 0; i < 20; i++)
        {
            var go = GameObject.Create("B" + i, area.transform);
            go.AddComponent<RectTransform>().Set(new Vector2(0.05f * i, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            go.AddComponent<UIImage>();
            go.AddComponent<UIButton>();
            go.AddComponent<UIMask>();
            GameObject.Create("Caption", go.transform).AddComponent<RectTransform>().Stretch();
        }

        var layout = new CanvasLayout();
        // The list and the targets are made outside the delegate, so their own allocations are not
        // counted.
        var layouts = new List<CanvasLayout> { layout };
        var input = new InterfaceInput();
        var targets = new InputTargets(joystick, null, null, null);
        // Pixel (300, 300) is canvas (300, 420), above the button row at y 340 to 380 and so over
        // the joystick area. The button stays down, so the measured frame continues a hold instead
        // of starting a press.
        rt.Input.pointerPosition = new Vector2(300, 300);
        rt.Input.SetPointerButton(true);

        long bytes = Allocated(() =>
        {
            layout.Build(canvas, new Vector2(1280, 720));
            input.Apply(rt.Input, layouts, 1, targets, Vector2.One);
        });

        Assert.Equal(0, bytes);
    }
}
