using BenchmarkDotNet.Attributes;
using Korvel.Bench.Match;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Reload;

/// <summary>
/// Continue after a match: the game scene is loaded anew over a match in progress and frames run
/// until the level reaches Start. One reload an iteration, so Max is the worst reload a player waits.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[InvocationCount(1)]
[IterationCount(40)]
[WarmupCount(5)]
public class ReloadBenchmarks
{
    private Runtime runtime = null!;
    private PL_MainController? main;

    /// <summary>Which level folder: "Standard" (about 150 persons) or "Stress" (2,000).</summary>
    [Params("Standard", "Stress")]
    public string Level { get; set; } = "Standard";

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchGame.Create(Level);
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        RunUntilStart();
    }

    [IterationSetup]
    public void PlayAWhile()
    {
        runtime.MakeCurrent();
        main!.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        runtime.AdvanceSeconds(1);
    }

    [Benchmark]
    public void ContinueToStart()
    {
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        RunUntilStart();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    private void RunUntilStart()
    {
        // The old scene's controller still answers until the load completes at the next frame.
        main = null;
        for (int frame = 0; frame < 600; frame++)
        {
            runtime.Frame(1f / 60f);
            main ??= EngineObject.FindObjectOfType<PL_MainController>();
            if (main is not null && main.gameState.state == GameStateEnum.Start)
            {
                return;
            }
        }

        throw new InvalidOperationException("The reloaded level did not reach Start.");
    }
}
