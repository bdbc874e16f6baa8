using System.Numerics;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Drawing.World;
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Desktop.Tests.Drawing.World;

/// <summary>The CPU half of drawing a real match: everything the window sees is collected, and a steady frame allocates nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class CollectFrameTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 3, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void Collecting_a_frame_of_a_match_with_outlines_rims_and_effects_allocates_nothing_once_warm()
    {
        Camera camera = StartMatch();
        ViewSettings view = ViewSettings.From(camera);
        WorldRenderer renderer = WorldRenderer.ForMeasuring();
        for (int i = 0; i < 5; i++)
        {
            renderer.Collect(rt, view, camera.cullingMask, Screen);
        }

        long bytes = BytesToCollect(renderer, view, camera);

        Assert.Equal(0, bytes);
        Assert.True(renderer.LastBodyCount > 0, "no person in view");
        renderer.Dispose();
    }

    // Whatever a level could bring into view has room from its load: the whole stress crowd and its items
    // seen at once for the first time, after frames that saw a few of them (enough to set every painting
    // lane going) and with an item more switched on since, make nothing.
    [Fact]
    public void A_first_view_of_a_whole_stress_crowd_allocates_nothing()
    {
        Camera camera = StartMatch(Path.Combine(Korvel.Pelmora.Levels.LevelResourceProvider.DefaultFolder, "Stress"));
        ViewSettings view = ViewSettings.From(camera);
        ViewSettings narrow = view with { FieldOfView = 6f };
        ViewSettings above = view with { Position = new Vec3(0f, 160f, -20f), Rotation = VecMath.LookRotation(new Vec3(0f, -1f, 0.12f), Vec3.UnitZ) };
        WorldRenderer renderer = WorldRenderer.ForMeasuring();
        for (int i = 0; i < 3; i++)
        {
            renderer.Collect(rt, narrow, camera.cullingMask, Screen);
        }

        Assert.InRange(renderer.LastBodyCount, 200, 250);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vec3(0f, 0.5f, 0f);
        crate.AddComponent<MeshRenderer>().mesh = Mesh.Box;
        long bytes = BytesToCollect(renderer, above, camera);

        Assert.True(renderer.LastBodyCount > 1500, renderer.LastBodyCount + " persons in view");
        Assert.Equal(0, bytes);
        renderer.Dispose();
    }

    // A thread other than the one that made the runtime has no current runtime of its own: a first frame
    // (which finds the scene's particle systems through the engine) failed there while the same frame
    // collected here did not. The window collects on the simulation's thread, into two renderers in turn.
    [Fact]
    public void A_frame_collected_on_another_thread_and_by_a_sibling_is_the_frame_collected_here()
    {
        Camera camera = StartMatch();
        ViewSettings view = ViewSettings.From(camera);
        WorldRenderer here = WorldRenderer.ForMeasuring();
        WorldRenderer away = WorldRenderer.ForMeasuring();
        WorldRenderer sibling = away.Sibling();
        here.Collect(rt, view, camera.cullingMask, Screen);
        var thread = new Thread(() =>
        {
            away.CollectFrame(rt, view, camera.cullingMask, Screen);
            sibling.CollectFrame(rt, view, camera.cullingMask, Screen);
        });
        thread.Start();
        thread.Join();

        Assert.True(here.LastBodyCount > 0, "no person in view");
        foreach (WorldRenderer other in new[] { away, sibling })
        {
            Assert.Equal(here.LastBodyCount, other.LastBodyCount);
            Assert.Equal(here.LastInstanceCount, other.LastInstanceCount);
        }

        sibling.Dispose();
        away.Dispose();
        here.Dispose();
    }

    private long BytesToCollect(WorldRenderer renderer, in ViewSettings view, Camera camera)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Collect(rt, view, camera.cullingMask, Screen);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private Camera StartMatch(string? levels = null)
    {
        PelmoraGame.Register(rt, new GameOptions { MatchSeconds = 600, LevelsFolder = levels });
        rt.Scenes.LoadScene(PelmoraGame.SceneName);
        rt.AdvanceFrames(3);
        PL_MainController mc = EngineObject.FindObjectOfType<PL_MainController>()!;
        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.3f, 0.2f));
        rt.AdvanceFrames(2);
        mc.uiController.window_Joystick.joystick.SetValue(Vec2.Zero);
        rt.AdvanceSeconds(1.5f);
        Assert.Equal(GameStateEnum.Game, mc.gameState.state);
        Camera camera = Camera.main!;
        camera.aspect = Screen.X / Screen.Y;
        return camera;
    }
}
