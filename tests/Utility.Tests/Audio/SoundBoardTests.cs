/*
 * Covers SoundBoard, which limits how many voices a sound may use, and MusicPlayer, which
 * crossfades looping tracks. Every test adds clips to a component, gets back a number for each and
 * uses it in later calls. Time moves only when the test advances the runtime, so voices end and
 * fades progress by known amounts.
 */
using Korvel.Engine;
using Korvel.Engine.Audio;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Audio;

public sealed class SoundBoardTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// The log has to be in place before anything plays, since the burst test reads its played and
    /// dropped counts.
    /// </summary>
    public SoundBoardTests() => rt.AudioLog = new AudioEventLog();

    public void Dispose() => rt.Dispose();

    [Fact]
    public void A_burst_in_one_frame_plays_only_the_sounds_voices_and_records_the_rest_as_dropped()
    {
        SoundBoard board = new GameObject("Board").AddComponent<SoundBoard>();
        var pop = new AudioClip("pop") { duration = 0.1f };
        int sound = board.Add(pop, maxVoices: 5);

        int played = 0;
        // No frame passes inside the loop, so no voice can come free: 5 requests succeed and 45
        // are dropped.
        for (int i = 0; i < 50; i++)
        {
            played += board.Play(sound) ? 1 : 0;
        }

        Assert.Equal(5, played);
        Assert.Equal(5, board.PlayingVoices(sound));
        Assert.Equal((5, 45), (rt.AudioLog!.Played("pop"), rt.AudioLog.Dropped("pop")));

        // Once the clip has run out its voices are free again.
        rt.AdvanceSeconds(0.2f);
        Assert.Equal(0, board.PlayingVoices(sound));
        Assert.True(board.Play(sound));
    }

    [Fact]
    public void The_boards_volume_scales_each_sound_and_a_change_reaches_the_voices_playing()
    {
        SoundBoard board = new GameObject("Board").AddComponent<SoundBoard>();
        int sound = board.Add(new AudioClip("tick") { duration = 1f }, maxVoices: 1);
        board.volume = 0.5f;

        board.Play(sound, loudness: 0.8f, pitch: 1.5f);

        AudioSource voice = board.GetComponentInChildren<AudioSource>()!;
        // Board volume times loudness: 0.5 * 0.8 = 0.4. Halving the board's volume later gives
        // 0.25 * 0.8 = 0.2.
        Assert.Equal(0.4f, voice.volume, 3);
        Assert.Equal(1.5f, voice.pitch);

        board.volume = 0.25f;
        Assert.Equal(0.2f, voice.volume, 3);
    }

    [Fact]
    public void The_music_fades_from_one_track_into_the_other_and_stops_the_silent_one()
    {
        MusicPlayer music = new GameObject("Music").AddComponent<MusicPlayer>();
        int menu = music.Add(new AudioClip("menu") { duration = 4f });
        int match = music.Add(new AudioClip("match") { duration = 4f });
        music.fadeSeconds = 1f;

        music.PlayTrack(menu);
        // Slightly longer than the fade, so the levels are exactly 1 and 0.
        rt.AdvanceSeconds(1.1f);
        Assert.Equal((1f, 0f), (music.LevelOf(menu), music.LevelOf(match)));

        music.PlayTrack(match);
        rt.AdvanceSeconds(0.5f);
        // Halfway through the fade both are near 0.5; the range leaves room for frame steps.
        Assert.InRange(music.LevelOf(menu), 0.4f, 0.6f);
        Assert.InRange(music.LevelOf(match), 0.4f, 0.6f);
        Assert.True(music.IsPlaying(menu) && music.IsPlaying(match));

        rt.AdvanceSeconds(0.6f);
        Assert.Equal((0f, 1f), (music.LevelOf(menu), music.LevelOf(match)));
        Assert.False(music.IsPlaying(menu));

        // Looping: the track plays on past its length.
        rt.AdvanceSeconds(5f);
        // About 6.1 seconds after it started, well past the clip's 4.
        Assert.True(music.IsPlaying(match));
    }
}
