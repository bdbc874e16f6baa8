using Korvel.Engine;
using Korvel.Engine.Audio;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Looping music tracks with a crossfade: asking for another track fades the one playing out while the new
/// one fades in, over <see cref="fadeSeconds"/> of real time. A silent track is stopped.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    private readonly List<AudioSource> tracks = new();
    private readonly List<float> levels = new();
    private int current = -1;

    /// <summary>Loudness over every track, 0..1; 1 unless set. Applies at once, also mid-fade.</summary>
    public float volume = 1f;

    /// <summary>Real seconds of a crossfade; 1.5 unless set.</summary>
    public float fadeSeconds = 1.5f;

    /// <summary>The track asked for last, or -1 for none.</summary>
    public int currentTrack => current;

    /// <summary>Adds a looping track; returns its number for <see cref="PlayTrack"/>.</summary>
    public int Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        GameObject go = GameObject.Create(clip.name, transform);
        AudioSource source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = clip;
        tracks.Add(source);
        levels.Add(0f);
        return tracks.Count - 1;
    }

    /// <summary>Fades to a track (-1 fades everything out); asking for the current one changes nothing.</summary>
    public void PlayTrack(int track)
    {
        if (track < -1 || track >= tracks.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(track), track, "No such track.");
        }

        current = track;
    }

    /// <summary>The fade level of a track, 0..1 (before <see cref="volume"/>).</summary>
    public float LevelOf(int track) => levels[track];

    /// <summary>True while the track's source plays.</summary>
    public bool IsPlaying(int track) => tracks[track].isPlaying;

    /// <inheritdoc />
    protected override void Update()
    {
        float step = fadeSeconds <= 0f ? 1f : Time.unscaledDeltaTime / fadeSeconds;
        for (int i = 0; i < tracks.Count; i++)
        {
            AudioSource source = tracks[i];
            float target = i == current ? 1f : 0f;
            float level = levels[i];
            level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
            levels[i] = level;
            if (level > 0f && !source.isPlaying && source.isActiveAndEnabled)
            {
                source.volume = 0f;
                source.Play();
            }
            else if (level <= 0f && source.isPlaying)
            {
                source.Stop();
            }

            source.volume = Math.Clamp(level * volume, 0f, 1f);
        }
    }
}
