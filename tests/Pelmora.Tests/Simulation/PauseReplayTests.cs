/*
 * Plays one seeded match straight through and once more with a 300-frame pause in the middle, then
 * compares the result lines the runner gives. Play serves both runs: it drives one Frame and then
 * one AfterFrame until the runner reports the end. The constructor writes the level that both runs
 * read, so the pause is the only difference between them.
 */
using Korvel.Engine;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Batch;

namespace Pelmora.Tests.Simulation;

/// <summary>A paused match, resumed, plays on exactly as one never paused.</summary>
public sealed class PauseReplayTests : IDisposable
{
    private const int PauseFrames = 5 * 60;

    private readonly TempFolder levels = new();

    public PauseReplayTests()
    {
        levels.Write("Level1.json", """
            { "arena": [30, 30], "scatter": { "count": 14, "seed": 5, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [8, 8], [-8, -8]],
              "isCustomCountBots": true, "customCountBots": 2 }
            """);
    }

    public void Dispose() => levels.Dispose();

    [Theory]
    [InlineData(3ul, 90)]
    [InlineData(7ul, 400)]
    public void A_match_paused_for_five_seconds_gives_the_same_result_line(ulong seed, int pauseAtGameFrame)
    {
        string plain = Play(seed, pauseAtGameFrame: -1);
        string paused = Play(seed, pauseAtGameFrame);

        Assert.Equal(plain, paused);
    }

    private string Play(ulong seed, int pauseAtGameFrame)
    {
        using var game = new GameFixture(levels.Path, seed: seed, debugLog: false, matchSeconds: 20f);
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions { Matches = 1 });
        runner.Begin();
        int gameFrames = 0;
        bool pausedOnce = false;
        do
        {
            game.Runtime.Frame(MatchRunner.FrameSeconds);
            PL_MainController? mc = runner.CurrentMain;
            // Only frames spent in Game are counted. In a do-while, continue still evaluates the
            // condition, so AfterFrame runs for the skipped frames too.
            if (mc is null || mc.gameState.state != GameStateEnum.Game || pausedOnce)
            {
                continue;
            }

            // The counter starts at 0 and only rises, so -1 never matches and that run is never
            // paused. With 90, the pause falls after the 91st frame seen in Game.
            if (gameFrames++ == pauseAtGameFrame)
            {
                pausedOnce = true;
                mc.pause.Pause();
                Assert.True(mc.pause.isPaused);
                Assert.Equal(0f, Time.timeScale);
                for (int i = 0; i < PauseFrames; i++)
                {
                    game.Runtime.Frame(MatchRunner.FrameSeconds);
                    // The runner must not report the end of the match while it is paused.
                    Assert.False(runner.AfterFrame());
                }

                mc.pause.Resume();
                Assert.Equal(1f, Time.timeScale);
            }
        }
        while (!runner.AfterFrame());

        return runner.Results[0].Line;
    }
}
