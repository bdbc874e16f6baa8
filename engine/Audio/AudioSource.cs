using Korvel.Engine.Collections;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the runtime's <see cref="Runtime.AudioBackend"/>, silently when there
/// is none. Playback runs on the real clock (a time scale of 0 does not pause it) and stops when the source is
/// disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour, IIndexedSetItem
{
    /// <summary>The clip played; Play does nothing without one.</summary>
    public AudioClip? clip;

    /// <summary>Loudness, 0..1; 1 unless set. A change while playing reaches the backend at the end of the frame.</summary>
    public float volume = 1f;

    /// <summary>Playback speed factor (2 plays an octave higher and twice as fast); 1 unless set.</summary>
    public float pitch = 1f;

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool loop;

    /// <summary>Plays the clip each time the source becomes enabled on an active object; true unless cleared.</summary>
    public bool playOnAwake = true;

    [NotCopied]
    internal int voice;

    [NotCopied]
    internal IAudioBackend? voiceBackend;

    [NotCopied]
    internal float sentVolume;

    [NotCopied]
    internal float sentPitch;

    [NotCopied]
    private int setIndex = -1;

    int IIndexedSetItem.SetIndex { get => setIndex; set => setIndex = value; }

    private bool playing;
    private float playTime;

    /// <summary>True from Play until Stop, the end of a non-looping clip, or disabling.</summary>
    public bool isPlaying => playing;

    /// <summary>Seconds into the clip (at pitch 1), advanced at the end of each frame while playing.</summary>
    public float time => playTime;

    /// <summary>Plays the clip from its start (restarting it when already playing). Ignored with a warning on an inactive or disabled source.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        if (!isActiveAndEnabled)
        {
            Log.Warning("Audio source '" + gameObject.GetPath() + "' is not active and enabled; Play ignored.");
            return;
        }

        Runtime rt = Runtime.Require();
        StopVoice();
        playing = true;
        playTime = 0;
        sentVolume = volume;
        sentPitch = pitch;
        voiceBackend = rt.AudioBackend;
        voice = voiceBackend?.Play(clip, Math.Clamp(volume, 0f, 1f), pitch, loop) ?? 0;
        rt.AudioLog?.RecordPlay(clip, Math.Clamp(volume, 0f, 1f), pitch);
        rt.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>Stops playback; nothing when not playing.</summary>
    public void Stop()
    {
        if (!playing)
        {
            return;
        }

        playing = false;
        StopVoice();
        Runtime.Current?.FindSystem<AudioSystem>()?.Remove(this);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Runtime.Require().GetSystem<AudioSystem>().SourceEnabled();
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Stop();
        Runtime.Current?.FindSystem<AudioSystem>()?.SourceDisabled();
    }

    /// <summary>Advances the clock by real seconds; false once a non-looping clip has ended (the source is then stopped).</summary>
    internal bool Advance(float unscaledDeltaTime)
    {
        if (clip is null)
        {
            playing = false;
            StopVoice();
            return false;
        }

        if (voice != 0 && (sentVolume != volume || sentPitch != pitch))
        {
            sentVolume = volume;
            sentPitch = pitch;
            voiceBackend?.SetVoice(voice, Math.Clamp(volume, 0f, 1f), pitch);
        }

        playTime += unscaledDeltaTime * MathF.Max(pitch, 0f);
        float length = clip.duration;
        if (playTime < length)
        {
            return true;
        }

        if (loop && length > 0)
        {
            playTime %= length;
            return true;
        }

        playing = false;
        StopVoice();
        return false;
    }

    private void StopVoice()
    {
        if (voice != 0)
        {
            voiceBackend?.Stop(voice);
        }

        voice = 0;
        voiceBackend = null;
    }
}
