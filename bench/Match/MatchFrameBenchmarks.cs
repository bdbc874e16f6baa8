using BenchmarkDotNet.Attributes;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Match;

/// <summary>
/// One frame of a whole match (persons, crowds, recruiting, bots, items, physics, navigation) on a
/// standard level of about 150 persons and on a stress level of 2,000. Each iteration starts from a
/// freshly loaded scene a few seconds into the match, so the match is still going while it is measured.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(300)]
public class MatchFrameBenchmarks
{
    private Runtime runtime = null!;

    /// <summary>Which level folder: "Standard" (about 150 persons) or "Stress" (2,000).</summary>
    [Params("Standard", "Stress")]
    public string Level { get; set; } = "Standard";

    [GlobalSetup]
    public void Setup()
    {
        runtime = BenchGame.Create(Level);
    }

    [IterationSetup]
    public void StartMatch()
    {
        runtime.MakeCurrent();
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        runtime.AdvanceFrames(3);
        PL_MainController mc = EngineObject.FindObjectOfType<PL_MainController>()!;
        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        runtime.AdvanceSeconds(3);
        if (mc.gameState.state != GameStateEnum.Game)
        {
            throw new InvalidOperationException("The match did not start: " + mc.gameState.state);
        }
    }

    [Benchmark]
    public void OneFrame() => runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
