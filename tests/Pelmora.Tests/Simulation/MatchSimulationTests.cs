/*
 * Plays batches of matches with MatchRunner on level files that the constructor writes to a
 * temporary folder. One test drives the frames itself, calling Begin, then Runtime.Frame and
 * AfterFrame in turn until AfterFrame returns true, so that it can check the crowds after each
 * frame and count the game-overs of each level's controller. The others leave that loop to Run and
 * look only at the results. Matches in a batch depend on each other: a win moves on to the next
 * level, and any other outcome repeats the same one.
 */
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Batch;

namespace Pelmora.Tests.Simulation;

/// <summary>Whole matches played headless by the autoplay brain through the batch runner, on small, short levels.</summary>
public sealed class MatchSimulationTests : IDisposable
{
    private const float MatchSeconds = 20f;

    private readonly TempFolder levels = new();

    public MatchSimulationTests()
    {
        // One bot and the player make the 2 crowds expected of level 1; with two bots, the next
        // two files give 3.
        levels.Write("Level1.json", """
            { "arena": [30, 30], "scatter": { "count": 12, "seed": 11, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [8, 8], [-8, -8]],
              "isCustomCountBots": true, "customCountBots": 1 }
            """);
        levels.Write("Level2.json", """
            { "arena": [30, 30], "obstacles": [{ "shape": "box", "position": [0, 0], "size": [6, 2] }],
              "scatter": { "count": 14, "seed": 12, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 3], [-5, 3], [0, -5], [8, 8], [-8, -8], [8, -8]],
              "isCustomCountBots": true, "customCountBots": 2 }
            """);
        levels.Write("Level3.json", """
            { "arena": [30, 30], "obstacles": [{ "shape": "cylinder", "position": [6, 6], "radius": 1.5 }],
              "scatter": { "count": 16, "seed": 13, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [10, 3], [-8, -8]],
              "isCustomCountBots": true, "customCountBots": 2 }
            """);
    }

    public void Dispose() => levels.Dispose();

    [Theory]
    [InlineData(2ul, false)]
    [InlineData(8ul, true)]
    public void Every_frame_of_a_batch_keeps_the_rules_of_the_match(ulong seed, bool usePlayButton)
    {
        using var game = new GameFixture(levels.Path, seed: seed, matchSeconds: MatchSeconds);
        var gameOvers = new Dictionary<PL_MainController, int>();
        var endsAtRecord = new List<int>();
        // The callback below needs the runner, but a local cannot be used inside its own
        // initializer, so it goes through this second variable, set before Begin.
        MatchRunner? runnerRef = null;
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions
        {
            Matches = 6,
            UsePlayButton = usePlayButton,
            OnResult = _ => endsAtRecord.Add(gameOvers[runnerRef!.CurrentMain!]),
        });
        runnerRef = runner;

        runner.Begin();
        do
        {
            game.Runtime.Frame(MatchRunner.FrameSeconds);
            PL_MainController? mc = runner.CurrentMain;
            // Each loaded level brings a new controller, so each is subscribed to once, when first
            // seen. The entry starts at 0 and must exist before OnResult reads it, or the lookup
            // throws.
            if (mc is not null && !gameOvers.ContainsKey(mc))
            {
                gameOvers[mc] = 0;
                mc.gameState.OnGameStateChanged.Subscribe((state, _) =>
                {
                    if (state == GameStateEnum.GameOver)
                    {
                        gameOvers[mc]++;
                    }
                });
            }

            if (mc is not null)
            {
                CheckCrowds(mc);
            }
        }
        while (!runner.AfterFrame());

        IReadOnlyList<MatchResult> results = runner.Results;
        Assert.Equal(6, results.Count);
        Assert.Contains(results, r => r.Outcome == MatchOutcome.Win);
        Assert.All(results, r => Assert.NotEqual(MatchOutcome.Timeout, r.Outcome));
        // Exactly one change to GameOver had been counted when the result was recorded, neither
        // none nor a second one.
        Assert.All(endsAtRecord, n => Assert.Equal(1, n));
        Assert.Equal(1, results[0].Level);
        for (int i = 1; i < results.Count; i++)
        {
            // The level of a match is what the freshly loaded scene read from the store.
            int expected = results[i - 1].Outcome == MatchOutcome.Win ? results[i - 1].Level + 1 : results[i - 1].Level;
            Assert.Equal(expected, results[i].Level);
        }

        // Past the three files the levels are generated, with their own bots.
        Assert.All(results, r => Assert.Equal(r.Level > 3 ? 8 : 1 + (r.Level >= 2 ? 2 : 1), r.Crowds.Count));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_same_seed_gives_the_same_result_lines()
    {
        string[] first = Play(seed: 5);
        string[] second = Play(seed: 5);

        Assert.Equal(3, first.Length);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_match_past_its_cap_is_a_timeout_and_the_next_one_replays_the_level()
    {
        using var game = new GameFixture(levels.Path, seed: 2, matchSeconds: MatchSeconds);
        // ExtraSeconds comes to 3 - 20 = -17, which added to the 20 seconds of the match leaves a
        // cap of 3, so the runner gives up long before the match clock runs out.
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions { Matches = 2, ExtraSeconds = 3f - MatchSeconds });

        IReadOnlyList<MatchResult> results = runner.Run();

        Assert.All(results, r => Assert.Equal(MatchOutcome.Timeout, r.Outcome));
        // A timeout is no win, so the second match is on level 1 again.
        Assert.All(results, r => Assert.Equal(1, r.Level));
        Assert.StartsWith("match 2: level 1 timeout ", results[1].Line, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }

    private string[] Play(ulong seed)
    {
        using var game = new GameFixture(levels.Path, seed: seed, debugLog: false, matchSeconds: MatchSeconds);
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions { Matches = 3 });
        // ToArray reads the lines before the runner and the game are disposed; a lazy Select would
        // be run by the caller, after both are gone.
        return runner.Run().Select(r => r.Line).ToArray();
    }

    private static void CheckCrowds(PL_MainController mc)
    {
        if (!mc.groupsController.Exists())
        {
            return;
        }

        // One set serves all crowds of the frame, so a person listed twice fails whether in two
        // crowds or in one.
        var seen = new HashSet<PL_Person>();
        List<PL_Group> groups = mc.groupsController.groups;
        for (int g = 0; g < groups.Count; g++)
        {
            List<PL_Person> persons = groups[g].persons;
            for (int i = 0; i < persons.Count; i++)
            {
                PL_Person p = persons[i];
                Assert.True(seen.Add(p), p.name + " is listed in two crowds");
                Assert.True(p.isAlive, p.name + " is dead but still listed in " + groups[g].groupName);
                Assert.Same(groups[g], p.group);
            }
        }
    }
}
