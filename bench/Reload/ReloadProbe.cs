using System.Diagnostics;
using System.Globalization;
using Korvel.Bench.Match;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Reload;

/// <summary>
/// Times reloads one by one, as <see cref="ReloadBenchmarks"/> does (a second of play, then continue to
/// Start), with the collections each one met, which BenchmarkDotNet's summary leaves out.
/// Run: <c>dotnet run -c Release --project bench -- reload-times [level] [reloads]</c>.
/// </summary>
internal static class ReloadProbe
{
    private const int Warmups = 5;

    public static void Run(string[] args)
    {
        string level = args.Length > 0 ? args[0] : "Stress";
        int reloads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        using Runtime runtime = BenchGame.Create(level);
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        PL_MainController main = RunUntilStart(runtime);
        var ms = new double[reloads];
        var cpu = new double[reloads];
        var c = CultureInfo.InvariantCulture;
        for (int i = -Warmups; i < reloads; i++)
        {
            main.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
            runtime.AdvanceSeconds(1);
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            TimeSpan pause = GC.GetTotalPauseDuration();
            TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Scenes.LoadScene(PelmoraGame.SceneName);
            main = RunUntilStart(runtime);
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
            if (i >= 0)
            {
                ms[i] = elapsed;
                cpu[i] = cpuMs;
                Console.WriteLine(string.Format(c, "  reload {0,6:F1} ms ({6:F1} ms of processor time), {1:F1} MB allocated, collections {2}/{3}/{4} (gen 0/1/2), paused {5:F1} ms", elapsed, bytes / 1048576.0, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, cpuMs));
            }
        }

        Array.Sort(ms);
        Array.Sort(cpu);
        Console.WriteLine(string.Format(c, "{0}: {1} reloads  median {2:F1} ms  max {3:F1} ms; processor time median {4:F1} ms  max {5:F1} ms", level, reloads, ms[reloads / 2], ms[^1], cpu[reloads / 2], cpu[^1]));
    }

    /// <summary>Frames until the freshly loaded scene's level reaches Start; its main controller.</summary>
    internal static PL_MainController RunUntilStart(Runtime runtime)
    {
        // The old scene's controller still answers until the load completes at the next frame.
        PL_MainController? main = null;
        for (int frame = 0; frame < 600; frame++)
        {
            runtime.Frame(1f / 60f);
            main ??= EngineObject.FindObjectOfType<PL_MainController>();
            if (main is not null && main.gameState.state == GameStateEnum.Start)
            {
                return main;
            }
        }

        throw new InvalidOperationException("The reloaded level did not reach Start.");
    }
}
