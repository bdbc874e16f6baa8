using Korvel.Engine;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Simulation;

/// <summary>
/// Tests that count the bytes a frame allocates run alone: a test running beside them can change what
/// is shared (a first use of a cache, the JIT's work) between their warm-up and the measured frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MatchAllocationCollection
{
    public const string Name = "Match allocation counts";
}

/// <summary>
/// A crowded little match, played twice with one seed: the first time warms what a session warms once
/// (the JIT, the physics world's own lists); the second, a freshly loaded level with its pools, must not
/// allocate in any frame of the match: deaths with pooled rag dolls, recruiting, pick-ups, tosses and
/// the rank board included.
/// </summary>
[Collection(MatchAllocationCollection.Name)]
public sealed class MatchAllocationTests : IDisposable
{
    private const ulong Seed = 4;
    private const int Frames = 1500;

    private readonly TempFolder levels = new();

    public MatchAllocationTests()
    {
        // The same level whatever the first match's result, so the second plays the first again.
        const string level = """
            { "arena": [30, 30], "borderWalls": true,
              "obstacles": [{ "shape": "cylinder", "position": [7, 7], "radius": 1.5, "height": 2.5 }],
              "scatter": { "count": 70, "seed": 21, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [9, -9], [-9, 9], [-9, -9]],
              "isCustomCountBots": true, "customCountBots": 3,
              "botTuning": { "armAt": 3 } }
            """;
        levels.Write("Level1.json", level);
        levels.Write("Level2.json", level);
    }

    public void Dispose() => levels.Dispose();

    [Fact]
    public void A_match_allocates_nothing_in_any_frame_once_the_session_is_warm()
    {
        using var game = new GameFixture(levels.Path, seed: Seed, debugLog: false, matchSeconds: 3600);

        _ = Play(game);
        MatchRun run = Play(game);

        Assert.True(run.gameFrames > 300, $"the match lasted only {run.gameFrames} frames");
        Assert.True(run.deaths >= 5, $"only {run.deaths} deaths");
        Assert.True(run.skeletonsReturned, "no rag doll went back to the pool");
        Assert.True(run.tosses >= 3, $"only {run.tosses} tosses");
        Assert.True(run.largestCrowd >= 8, $"the largest crowd had only {run.largestCrowd} persons");
        Assert.True(run.allocating.Count == 0, "frames that allocated (frame: bytes): " + string.Join(", ", run.allocating));
    }

    // Loads the level afresh, lets the stick start the match and counts the bytes of every frame that
    // begins and ends in the match.
    private static MatchRun Play(GameFixture game)
    {
        Runtime rt = game.Runtime;
        rt.MakeCurrent();
        rt.Random.Reset(Seed);
        game.Start();
        PL_MainController mc = game.Main;
        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        var run = new MatchRun();
        int wasFlying = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            bool inMatch = mc.gameState.state == GameStateEnum.Game;
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!inMatch || mc.gameState.state != GameStateEnum.Game)
            {
                if (run.gameFrames > 0)
                {
                    break;
                }

                continue;
            }

            run.gameFrames++;
            if (bytes != 0)
            {
                run.allocating.Add(frame + ": " + bytes);
            }

            int flying = Watch(mc, run);
            run.tosses += Math.Max(0, flying - wasFlying);
            wasFlying = flying;
        }

        return run;
    }

    private static int Watch(PL_MainController mc, MatchRun run)
    {
        List<PL_Person> persons = mc.personsController.persons;
        int dead = 0;
        for (int i = 0; i < persons.Count; i++)
        {
            dead += persons[i].isAlive ? 0 : 1;
        }

        run.deaths = Math.Max(run.deaths, dead);
        PL_RagdollPool pool = mc.personsController.ragdollPool;
        run.skeletonsReturned |= pool.countFree > run.lastFree && run.lastFree >= 0;
        run.lastFree = pool.countFree;
        List<PL_Group> groups = mc.groupsController.groups;
        for (int i = 0; i < groups.Count; i++)
        {
            run.largestCrowd = Math.Max(run.largestCrowd, groups[i].persons.Count);
        }

        int flying = 0;
        List<PL_TossedItem> items = mc.tossedItemsController.tossedItems;
        for (int i = 0; i < items.Count; i++)
        {
            flying += items[i].state == PL_TossedItem_State.Fly ? 1 : 0;
        }

        return flying;
    }

    private sealed class MatchRun
    {
        public int gameFrames;
        public int deaths;
        public bool skeletonsReturned;
        public int lastFree = -1;
        public int tosses;
        public int largestCrowd;
        public List<string> allocating = new();
    }
}
