/*
 * Checks when AudioSource starts, times and ends playback, with and without a backend. Source
 * builds a configured component, and the tests step frames by hand through rt, so playback length
 * is measured in simulated frames. Where backend traffic matters, a RecordingBackend is given to
 * the runtime and its list of calls is compared whole, so order and extra calls count too.
 */
using Korvel.Engine;
using Korvel.Engine.Audio;
using Korvel.Engine.Objects;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Voices are numbered from 1 in the order of Play calls, which is where the 1 in "stop 1"
        /// and "set 1" comes from.
        /// </summary>
        private int next = 1;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            calls.Add($"play {clip.name} v{volume} p{pitch} loop={loop}");
            return next++;
        }

        public void Stop(int voice) => calls.Add($"stop {voice}");

        public void SetVoice(int voice, float volume, float pitch) => calls.Add($"set {voice} v{volume} p{pitch}");

        public void Update()
        {
        }
    }

    private static readonly AudioClip Beep = new("beep") { duration = 0.5f };

    private static AudioSource Source(bool playOnAwake = false, bool loop = false)
    {
        var go = new GameObject("sound");
        // The object is inactive during setup because a playOnAwake source starts when it is
        // enabled. On an active object that could happen before clip and loop are set.
        go.SetActive(false);
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = Beep;
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Without_a_backend_a_source_plays_silently_for_the_clip_length_on_the_real_clock()
    {
        AudioSource s = Source();
        Time.timeScale = 0;
        s.Play();
        Assert.True(s.isPlaying);
        // 29 frames are 0.483 s, just short of the 0.5 s clip, and two more make 0.517 s. With the
        // time scale at 0, only unscaled time can end the sound.
        rt.AdvanceFrames(29, 1f / 60f);
        Assert.True(s.isPlaying);
        rt.AdvanceFrames(2, 1f / 60f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_shortens_playback_and_a_loop_keeps_going()
    {
        AudioSource fast = Source();
        fast.pitch = 2;
        AudioSource looping = Source(loop: true);
        fast.Play();
        looping.Play();
        // At pitch 2 the 0.5 s clip lasts 0.25 s, or 15 frames; the 16th is margin.
        rt.AdvanceFrames(16, 1f / 60f);
        Assert.False(fast.isPlaying);
        rt.AdvanceSeconds(3);
        Assert.True(looping.isPlaying);
        Assert.InRange(looping.time, 0f, Beep.duration);
    }

    [Fact]
    public void The_backend_hears_play_changes_and_stop_at_the_end_of_the_clip()
    {
        var backend = new RecordingBackend();
        rt.AudioBackend = backend;
        AudioSource s = Source();
        // Set before Play, so it appears inside the play entry; the later change finds a running
        // voice and gives a set entry.
        s.volume = 0.5f;
        s.Play();
        s.volume = 0.25f;
        rt.AdvanceSeconds(1);
        Assert.Equal(["play beep v0.5 p1 loop=False", "set 1 v0.25 p1", "stop 1"], backend.calls);
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops_the_voice()
    {
        var backend = new RecordingBackend();
        // Has to come before Source, which already starts the sound when it activates the object.
        rt.AudioBackend = backend;
        AudioSource s = Source(playOnAwake: true);
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(["play beep v1 p1 loop=False", "stop 1"], backend.calls);
    }

    [Fact]
    public void Playing_again_restarts_with_a_new_voice()
    {
        var backend = new RecordingBackend();
        rt.AudioBackend = backend;
        AudioSource s = Source();
        s.Play();
        rt.AdvanceFrames(10);
        s.Play();
        // No frame has run since the second Play, so the position is still exactly 0.
        Assert.Equal(0f, s.time);
        Assert.Equal(["play beep v1 p1 loop=False", "stop 1", "play beep v1 p1 loop=False"], backend.calls);
    }

    [Fact]
    public void Playing_an_inactive_source_is_ignored_with_a_warning()
    {
        AudioSource s = Source();
        s.enabled = false;
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Contains(rt.LogMemory!.Lines, l => l.message.Contains("Play ignored", StringComparison.Ordinal));
    }
}
