using System.Diagnostics;
using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Batch;

namespace Korvel.Bench.Match;

/// <summary>
/// Plays Stress matches in a row with the autoplay brain, as the headless batch does, and prints the
/// resident memory and the managed heap after each: a leak shows as a climb that does not level off.
/// The progress is put back after each match, so every match plays the Stress level itself rather than
/// the larger generated levels that follow it.
/// Run: <c>dotnet run -c Release --project bench -- match-memory [matches] [seed]</c>.
/// </summary>
internal static class MatchMemoryProbe
{
    public static void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 16;
        ulong seed = args.Length > 1 ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        string folder = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Stress");
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, LogToConsole = false, KeepLog = false });
        PelmoraGame.Register(runtime, new GameOptions { LevelsFolder = folder });
        Print("start");
        using var runner = new MatchRunner(runtime, new MatchRunnerOptions
        {
            Matches = matches,
            OnResult = r =>
            {
                Print("match " + r.Match + " (" + r.Outcome + ", " + r.Seconds.ToString("F0", CultureInfo.InvariantCulture) + " s)");
                PlayTheFirstLevelNext();
            },
        });
        runner.Run();
    }

    private static void PlayTheFirstLevelNext()
    {
        LevelsController_Prefs progress = EngineObject.FindObjectOfType<LevelsController_Prefs>()!;
        Prefs.DeleteKey(progress.settings.pp_prefix_gameName + progress.settings.pp_lastPassedLevel);
        progress.currentLevel = 1;
    }

    private static void Print(string what)
    {
        using Process self = Process.GetCurrentProcess();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        self.Refresh();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-28} resident {1,6:F1} MiB   managed heap {2,6:F1} MiB", what, self.WorkingSet64 / 1048576.0, heap / 1048576.0));
    }
}
