/*
 * Attaches an audio event log to a running match and counts, by clip name, the sounds played and
 * those dropped. The first test crowds many recruits into one frame to see that repeated sounds
 * are limited. The second runs a batch of matches to see that the match sounds and both music
 * tracks are heard.
 */
using Korvel.Engine.Audio;
using Korvel.Engine.Mathematics;
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Audio;
using Korvel.Pelmora.Batch;

namespace Pelmora.Tests.Audio;

/// <summary>What the match sounds like, read from the audio log (no sound device needed).</summary>
public sealed class SoundDirectorTests
{
    [Fact]
    public void A_wave_of_fifty_recruits_in_one_frame_is_a_handful_of_pops()
    {
        using var match = new Match(Match.LonersInARow(60));
        var log = new AudioEventLog();
        match.Runtime.AudioLog = log;
        Vec3 centre = match.Player.visualCenter;
        int moved = 0;
        foreach (PL_Person p in match.Mc.personsController.persons)
        {
            // Takes living loners outside a group and stops at 50, leaving the other people where
            // they are.
            if (p.isAlive && !p.isHaveGroup && moved < 50)
            {
                // Steps of 0.01 keep the 50 loners within half a unit of the player's crowd, close
                // enough to be recruited in the same frame.
                p.transform.position = centre + new Vec3(0.01f * moved, 0f, 0f);
                moved++;
            }
        }

        match.Mc.SetGameState(GameStateEnum.Game);
        match.Runtime.AdvanceFrames(1);

        // 51 is the 50 recruits plus the player's own leader.
        Assert.True(match.Player.persons.Count >= 51, $"{match.Player.persons.Count} in the crowd");
        Assert.InRange(log.Played(GameSounds.Recruit.name), 1, 5);
        // With at most 5 of 50 recruit sounds played, at least 45 must have been dropped.
        Assert.True(log.Dropped(GameSounds.Recruit.name) >= 45, $"{log.Dropped(GameSounds.Recruit.name)} dropped");
    }

    [Fact]
    public void A_batch_of_matches_plays_every_sound_of_a_match_and_both_tracks()
    {
        // Declared first and so disposed last, after the runner and the game that use the levels.
        using var levels = new TempFolder();
        levels.Write("Level1.json", """
            { "arena": [30, 30], "scatter": { "count": 14, "seed": 11, "margin": 2 },
              "itemSpawnPoints": [[0, 5], [5, 0], [-5, 0], [0, -5], [8, 8], [-8, -8]],
              "isCustomCountBots": true, "customCountBots": 1 }
            """);
        using var game = new GameFixture(levels.Path, seed: 3, matchSeconds: 20f);
        var log = new AudioEventLog();
        game.Runtime.AudioLog = log;
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions { Matches = 3, UsePlayButton = true });

        runner.Begin();
        // AfterFrame is asked before each frame and ends the loop by returning true once the batch
        // is done.
        while (!runner.AfterFrame())
        {
            game.Runtime.Frame(MatchRunner.FrameSeconds);
        }

        AudioClip[] heard =
        [
            GameSounds.Recruit, GameSounds.PickUp, GameSounds.Toss, GameSounds.Hit, GameSounds.KnockOut, GameSounds.Click,
            GameMusic.Menu, GameMusic.Match,
        ];
        Assert.All(heard, clip => Assert.True(log.Played(clip.name) > 0, $"{clip.name} never played"));
        // Each of the three matches ends in either victory or defeat, so the two counts must add
        // up to 3.
        bool anyEnd = log.Played(GameSounds.Victory.name) + log.Played(GameSounds.Defeat.name) == 3;
        Assert.True(anyEnd, "one result sting a match");
        // Which of these is heard depends on how the matches end, so either one is enough.
        bool eliminatedOrTimedOut = log.Played(GameSounds.Eliminated.name) > 0 || log.Played(GameSounds.Tick.name) > 0;
        Assert.True(eliminatedOrTimedOut, "neither an eliminated crowd nor the last seconds were heard");
    }
}
