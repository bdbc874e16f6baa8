using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Korvel.Bench.Match;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Front;

namespace Korvel.Bench.Reload;

/// <summary>
/// Times reloads one by one, as <see cref="ReloadBenchmarks"/> does (a second of play, then continue to
/// Start), with the collections each one met, which BenchmarkDotNet's summary leaves out. How the match
/// is left: <c>direct</c> (the default) loads the scene over the match in progress, as the benchmark
/// does; <c>continue</c> loses the match and presses Continue once the game-over window is open;
/// <c>pause</c> opens the pause menu and presses Quit to Start. Only the press to Start is timed.
/// <c>collections</c> also prints the runtime's own account of each collection and large allocation.
/// Run: <c>dotnet run -c Release --project bench -- reload-times [level] [reloads] [direct|continue|pause] [collections]</c>.
/// </summary>
internal static class ReloadProbe
{
    private const int Warmups = 5;

    public static void Run(string[] args)
    {
        string level = args.Length > 0 ? args[0] : "Stress";
        int reloads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        string how = args.Length > 2 && args[2] != "collections" ? args[2] : "direct";
        if (how is not ("direct" or "continue" or "pause"))
        {
            throw new ArgumentException("How to leave the match: direct, continue or pause, not '" + how + "'.");
        }

        using CollectionLog? log = args.Contains("collections") ? new CollectionLog() : null;
        using Runtime runtime = BenchGame.Create(level);
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        PL_MainController main = RunUntilStart(runtime);
        var ms = new double[reloads];
        var cpu = new double[reloads];
        var c = CultureInfo.InvariantCulture;
        for (int i = -Warmups; i < reloads; i++)
        {
            TimeSpan leaving = GC.GetTotalPauseDuration();
            UIButton? press = PlayAndLeave(runtime, main, how);
            leaving = GC.GetTotalPauseDuration() - leaving;

            // A player's game holds nothing of the old level through the reload, so neither does the probe.
            main = null!;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            TimeSpan pause = GC.GetTotalPauseDuration();
            TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            DateTime from = DateTime.UtcNow;
            long t0 = Stopwatch.GetTimestamp();
            if (press is null)
            {
                runtime.Scenes.LoadScene(PelmoraGame.SceneName);
            }
            else if (!press.Click())
            {
                throw new InvalidOperationException("The button '" + press.gameObject.name + "' did not take the press.");
            }

            press = null;
            main = RunUntilStart(runtime);
            double elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
            if (i >= 0)
            {
                ms[i] = elapsed;
                cpu[i] = cpuMs;
                Console.WriteLine(string.Format(c, "  reload {0,6:F1} ms ({6:F1} ms of processor time), {1:F1} MB allocated, collections {2}/{3}/{4} (gen 0/1/2), paused {5:F1} ms; {7:F1} ms paused while leaving the match", elapsed, bytes / 1048576.0, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds, cpuMs, leaving.TotalMilliseconds));
                if (log is not null)
                {
                    // The runtime hands its events over late: wait for them, outside the timing.
                    DateTime to = DateTime.UtcNow;
                    Thread.Sleep(200);
                    log.Take(from, to).ForEach(Console.WriteLine);
                }
            }
        }

        Array.Sort(ms);
        Array.Sort(cpu);
        Console.WriteLine(string.Format(c, "{0} ({6}): {1} reloads  median {2:F1} ms  max {3:F1} ms; processor time median {4:F1} ms  max {5:F1} ms", level, reloads, ms[reloads / 2], ms[^1], cpu[reloads / 2], cpu[^1], how));
    }

    /// <summary>A second of play, then <see cref="Leave"/>; in a frame of its own, so nothing it reads stays on the probe's stack.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static UIButton? PlayAndLeave(Runtime runtime, PL_MainController main, string how)
    {
        main.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        runtime.AdvanceSeconds(1);
        return Leave(runtime, main, how);
    }

    /// <summary>
    /// Ends the match as the player would before a reload and returns the button that reloads, or null
    /// to load the scene over the match in progress.
    /// </summary>
    private static UIButton? Leave(Runtime runtime, PL_MainController main, string how)
    {
        if (how == "pause")
        {
            main.pause.Pause();
            runtime.Frame(1f / 60f);
            return main.pause.window.quitToStartButton;
        }

        if (how != "continue")
        {
            return null;
        }

        main.gameOver.GameOver(GameOverType.Lose, 1f);
        var front = new GameFront(main);
        for (int frame = 0; frame < 600; frame++)
        {
            runtime.Frame(1f / 60f);
            if (front.Continue is { } button)
            {
                return button;
            }
        }

        throw new InvalidOperationException("The game-over window did not open.");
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
