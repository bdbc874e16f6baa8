using Korvel.Engine;
using Korvel.Pelmora;

namespace Korvel.Bench.Match;

/// <summary>The game registered with a quiet runtime, on one of the benchmark level folders.</summary>
public static class BenchGame
{
    /// <summary>A runtime with the game on "Standard" (about 150 persons) or "Stress" (2,000), matches an hour long.</summary>
    public static Runtime Create(string level)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", level);
        var runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        PelmoraGame.Register(runtime, new GameOptions { LevelsFolder = folder, MatchSeconds = 3600 });
        return runtime;
    }
}
