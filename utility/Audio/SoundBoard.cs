using Korvel.Engine;
using Korvel.Engine.Audio;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Plays short sounds by number through a few audio sources each, so a burst of the same event is a
/// handful of voices rather than one per event: a request while every voice of its sound is busy is
/// dropped (and recorded in the runtime's audio log). Sounds play on the real clock.
/// </summary>
public sealed class SoundBoard : Behaviour
{
    private readonly List<Entry> entries = new();
    private float volumeValue = 1f;

    /// <summary>Loudness over every sound, 0..1; 1 unless set. A change reaches the voices playing too.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            if (value == volumeValue)
            {
                return;
            }

            volumeValue = value;
            for (int e = 0; e < entries.Count; e++)
            {
                Entry entry = entries[e];
                for (int i = 0; i < entry.voices.Length; i++)
                {
                    if (entry.voices[i].isPlaying)
                    {
                        entry.voices[i].volume = Math.Clamp(entry.loudness[i] * value, 0f, 1f);
                    }
                }
            }
        }
    }

    /// <summary>Sounds added so far.</summary>
    public int Count => entries.Count;

    /// <summary>Adds a sound with at most <paramref name="maxVoices"/> voices at once; returns its number for <see cref="Play"/>.</summary>
    public int Add(AudioClip clip, int maxVoices)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        var voices = new AudioSource[maxVoices];
        for (int i = 0; i < maxVoices; i++)
        {
            GameObject go = GameObject.Create(clip.name + "_" + i, transform);
            AudioSource source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = clip;
            voices[i] = source;
        }

        entries.Add(new Entry(clip, voices, new float[maxVoices]));
        return entries.Count - 1;
    }

    /// <summary>The clip of a sound.</summary>
    public AudioClip ClipOf(int sound) => entries[sound].clip;

    /// <summary>Voices of a sound playing now.</summary>
    public int PlayingVoices(int sound)
    {
        AudioSource[] voices = entries[sound].voices;
        int n = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].isPlaying)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Starts a sound on a free voice at <paramref name="loudness"/> × <see cref="volume"/> and a speed factor
    /// of <paramref name="pitch"/>; false when every voice is busy (dropped) or the board is inactive.
    /// </summary>
    public bool Play(int sound, float loudness = 1f, float pitch = 1f)
    {
        Entry entry = entries[sound];
        if (!isActiveAndEnabled)
        {
            return false;
        }

        AudioSource[] voices = entry.voices;
        for (int i = 0; i < voices.Length; i++)
        {
            AudioSource source = voices[i];
            if (source.isPlaying || !source.isActiveAndEnabled)
            {
                continue;
            }

            entry.loudness[i] = loudness;
            source.volume = Math.Clamp(loudness * volume, 0f, 1f);
            source.pitch = pitch;
            source.Play();
            return true;
        }

        Runtime.Current?.AudioLog?.RecordDrop(entry.clip, "voice limit");
        return false;
    }

    private readonly record struct Entry(AudioClip clip, AudioSource[] voices, float[] loudness);
}
