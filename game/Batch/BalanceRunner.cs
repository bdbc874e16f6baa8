using System.Collections.Concurrent;
using Korvel.Engine;
using Korvel.Engine.Prefs;
using Korvel.GameTemplate;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora.Levels;

namespace Korvel.Pelmora.Batch;

/// <summary>One match of a balance run: a level played by the autoplay from a seed.</summary>
public sealed record BalanceMatch(int Level, ulong Seed, int Bots, int Loners, MatchOutcome Outcome, float Seconds, bool ByTimer, int FinalCrowd);

/// <summary>What a balance run plays: levels <see cref="FirstLevel"/> to <see cref="LastLevel"/>, seeds 1 to <see cref="Seeds"/> of each.</summary>
public sealed class BalancePlan
{
    /// <summary>The first level played.</summary>
    public int FirstLevel { get; init; } = 1;

    /// <summary>The last level played (inclusive).</summary>
    public int LastLevel { get; init; } = 1;

    /// <summary>Seeds per level: 1, 2, ... N.</summary>
    public int Seeds { get; init; } = 10;

    /// <summary>Worker threads; each plays its matches in runtimes of its own.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>The folder of the level files; the game's own when null.</summary>
    public string? LevelsFolder { get; init; }
}

/// <summary>
/// Plays every (level, seed) of a plan with the autoplay, on several threads. Each match runs in a fresh
/// runtime of its own, made on the worker that plays it and seeded with the match's seed, so a match
/// gives the same result whichever worker plays it and in whatever order.
/// </summary>
public static class BalanceRunner
{
    /// <summary>Plays the plan; <paramref name="progress"/> is called (from any worker) with the matches done and the total.</summary>
    public static IReadOnlyList<BalanceMatch> Run(BalancePlan plan, Action<int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (plan.FirstLevel < 1 || plan.LastLevel < plan.FirstLevel || plan.Seeds < 1 || plan.Workers < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(plan), "A plan needs levels from 1 up, at least one seed and one worker.");
        }

        var jobs = new List<(int level, ulong seed)>();
        for (int level = plan.FirstLevel; level <= plan.LastLevel; level++)
        {
            for (ulong seed = 1; seed <= (ulong)plan.Seeds; seed++)
            {
                jobs.Add((level, seed));
            }
        }

        var results = new BalanceMatch[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        int done = 0;
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(plan.Workers, jobs.Count); w++)
        {
            var thread = new Thread(() =>
            {
                while (Volatile.Read(ref failure) is null && queue.TryDequeue(out int i))
                {
                    try
                    {
                        results[i] = PlayOne(jobs[i].level, jobs[i].seed, plan.LevelsFolder);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref failure, e, null);
                        return;
                    }

                    progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
                }
            }, 64 * 1024 * 1024) { IsBackground = true, Name = "balance worker " + w };
            threads.Add(thread);
            thread.Start();
        }

        foreach (Thread t in threads)
        {
            t.Join();
        }

        if (failure is not null)
        {
            throw new InvalidOperationException("A balance match failed: " + failure.Message, failure);
        }

        return results;
    }

    /// <summary>Plays one level from one seed in a fresh runtime on the calling thread.</summary>
    public static BalanceMatch PlayOne(int level, ulong seed, string? levelsFolder = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Scene.PelmoraScene.PrefsPrefix + "_LevelsController_lastPassedLevel", level - 1);
        IAnalyticsPackage? previous = AnalyticsPackage.instance;
        AnalyticsPackage.instance = null;
        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Prefs = prefs, LogToConsole = false, KeepLog = false });
        try
        {
            PelmoraGame.Register(runtime, new GameOptions { LevelsFolder = levelsFolder });
            var provider = new LevelResourceProvider(levelsFolder ?? LevelResourceProvider.DefaultFolder, () => throw new InvalidOperationException());
            LevelData data = provider.ReadLevel(level);
            bool byTimer = false;
            var options = new MatchRunnerOptions
            {
                Matches = 1,
                OnResult = _ => byTimer = Korvel.Engine.Objects.EngineObject.FindObjectOfType<PL_MainController>()?.gameOver.isVerdictByTimer ?? false,
            };
            using var runner = new MatchRunner(runtime, options);
            MatchResult r = runner.Run()[0];
            int bots = data.isTutorial ? 1 : data.isCustomCountBots ? data.customCountBots : 7;
            return new BalanceMatch(level, seed, bots, data.LonerCount - data.botPersons.Count, r.Outcome, r.Seconds, byTimer, r.Crowds.Count > 0 ? r.Crowds[0] : 0);
        }
        finally
        {
            AnalyticsPackage.instance = previous;
        }
    }
}
