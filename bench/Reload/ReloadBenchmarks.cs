using BenchmarkDotNet.Attributes;
using Korvel.Bench.Match;
using Korvel.Engine;
using Korvel.Pelmora;

namespace Korvel.Bench.Reload;

/// <summary>
/// Continue after a match: the game scene is loaded anew over a match in progress and frames run
/// until the level reaches Start. One reload an iteration, so Max is the worst reload a player waits.
/// </summary>
[MemoryDiagnoser]
[GameCollector]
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
        main = ReloadProbe.RunUntilStart(runtime);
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
        // A player's game holds nothing of the old level through the reload.
        main = null;
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        main = ReloadProbe.RunUntilStart(runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
