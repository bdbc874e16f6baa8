using System.Globalization;

namespace Korvel.Engine.Audio;

/// <summary>
/// What the audio sources played and what a voice limit turned away, counted per clip and, when a writer
/// is given, written one line per event ("frame 120 play pop volume 0.80 pitch 1.12", "frame 120 drop pop
/// voice limit"). Without a writer nothing is formatted, so keeping a log costs no allocation per event.
/// </summary>
public sealed class AudioEventLog
{
    private readonly Dictionary<string, Counts> counts = new(StringComparer.Ordinal);
    private readonly TextWriter? writer;

    /// <summary>A log that only counts, or also writes its lines to <paramref name="writer"/> (flushed by the owner).</summary>
    public AudioEventLog(TextWriter? writer = null) => this.writer = writer;

    /// <summary>Every play recorded, over all clips.</summary>
    public int TotalPlayed { get; private set; }

    /// <summary>Every drop recorded, over all clips.</summary>
    public int TotalDropped { get; private set; }

    /// <summary>Plays of the clip of that name so far.</summary>
    public int Played(string clip) => counts.TryGetValue(clip, out Counts c) ? c.played : 0;

    /// <summary>Drops of the clip of that name so far.</summary>
    public int Dropped(string clip) => counts.TryGetValue(clip, out Counts c) ? c.dropped : 0;

    /// <summary>Records a voice started for a clip.</summary>
    public void RecordPlay(AudioClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Counts c = counts.GetValueOrDefault(clip.name);
        counts[clip.name] = c with { played = c.played + 1 };
        TotalPlayed++;
        writer?.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0} play {1} volume {2:0.00} pitch {3:0.00}", Time.frameCount, clip.name, volume, pitch));
    }

    /// <summary>Records a sound that was asked for and not played, with the reason.</summary>
    public void RecordDrop(AudioClip clip, string reason)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Counts c = counts.GetValueOrDefault(clip.name);
        counts[clip.name] = c with { dropped = c.dropped + 1 };
        TotalDropped++;
        writer?.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0} drop {1} {2}", Time.frameCount, clip.name, reason));
    }

    private readonly record struct Counts(int played, int dropped);
}
