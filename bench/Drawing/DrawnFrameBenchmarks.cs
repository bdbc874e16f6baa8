using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Drawing.World;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Rendering;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Drawing;

/// <summary>
/// The CPU work of one drawn frame of a match, without a window or GPU: walking the render registry into
/// the instance batches, posing and merging the persons' parts (outlines included), shadows, particles and
/// the sorted see-through list, as the window draws it at 1280x720. On the standard level (about 150
/// persons) and the stress level (2,000), a few seconds into the match.
/// </summary>
[MemoryDiagnoser]
public class DrawnFrameBenchmarks
{
    private static readonly Vector2 Screen = new(1280, 720);

    private Runtime runtime = null!;
    private WorldRenderer renderer = null!;
    private ViewSettings view;
    private int mask;

    /// <summary>Which level folder: "Standard" (about 150 persons) or "Stress" (2,000).</summary>
    [Params("Standard", "Stress")]
    public string Level { get; set; } = "Standard";

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", Level);
        runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        PelmoraGame.Register(runtime, new GameOptions { LevelsFolder = folder, MatchSeconds = 3600 });
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        runtime.AdvanceFrames(3);
        PL_MainController mc = EngineObject.FindObjectOfType<PL_MainController>()!;
        // A nudge of the stick starts the match; then the crowd stands, and the view holds the crowds round it.
        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        runtime.AdvanceFrames(2);
        mc.uiController.window_Joystick.joystick.SetValue(Vec2.Zero);
        runtime.AdvanceSeconds(2);
        if (mc.gameState.state != GameStateEnum.Game)
        {
            throw new InvalidOperationException("The match did not start: " + mc.gameState.state);
        }

        Camera camera = Camera.main!;
        camera.aspect = Screen.X / Screen.Y;
        view = ViewSettings.From(camera);
        mask = camera.cullingMask;
        renderer = WorldRenderer.ForMeasuring();
        renderer.Collect(runtime, view, mask, Screen);
        Console.WriteLine($"// {Level}: {renderer.LastBodyCount} persons and {renderer.LastInstanceCount} instances in view");
    }

    [Benchmark]
    public int CollectOneFrame()
    {
        renderer.Collect(runtime, view, mask, Screen);
        return renderer.LastInstanceCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        runtime.Dispose();
    }
}
