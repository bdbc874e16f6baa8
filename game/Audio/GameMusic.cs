using Korvel.Engine.Audio;

namespace Korvel.Pelmora.Audio;

/// <summary>
/// The two looping tracks, written as short scores and synthesised when first played: a driving match
/// track and a calmer one for the menus. Every note ends inside its loop, so the loop joins without a seam.
/// </summary>
public static class GameMusic
{
    // Chords of the match track, one a bar, as semitones from A4: A minor, F, C, G.
    private static readonly int[][] MatchChords = [[-12, -9, -5], [-16, -12, -9], [-9, -5, -2], [-14, -10, -7]];

    // The menu's slower progression: C, A minor, F, G.
    private static readonly int[][] MenuChords = [[-9, -5, -2], [-12, -9, -5], [-16, -12, -9], [-14, -10, -7]];

    /// <summary>The match: 128 beats a minute, eight bars of bass, chords, a lead hook and drums.</summary>
    public static AudioClip Match { get; } = Track("music-match", 128f, 8, (o, r, beat) =>
    {
        for (int bar = 0; bar < 8; bar++)
        {
            int[] chord = MatchChords[bar % 4];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + (b * beat);
                // Kick on every beat, a hat on every off-beat, a snare of noise on two and four.
                Synth.Note(o, r, t, 0.16f, 120f, 45f, Waveform.Sine, 0.55f, 0.05f);
                Synth.Noise(o, r, t + (beat / 2f), 0.05f, 9000f, 7000f, 0.22f, 0.001f, 0.012f, (uint)(bar * 8 + b + 1));
                if (b % 2 == 1)
                {
                    Synth.Noise(o, r, t, 0.14f, 3500f, 1800f, 0.5f, 0.002f, 0.05f, (uint)(100 + bar * 8 + b));
                }

                // Eighth-note bass on the chord's root, an octave down.
                float root = Synth.Semitone(chord[0] - 12);
                Synth.Note(o, r, t, beat * 0.45f, root, root, Waveform.Square, 0.16f, 0.12f);
                Synth.Note(o, r, t + (beat / 2f), beat * 0.45f, root * 2f, root * 2f, Waveform.Square, 0.1f, 0.1f);
            }

            for (int n = 0; n < chord.Length; n++)
            {
                float hz = Synth.Semitone(chord[n]);
                Synth.Note(o, r, barStart, 4 * beat * 0.95f, hz, hz, Waveform.Triangle, 0.06f, 1.2f);
            }

            // The hook: a rising figure on the chord's tones in bars 1-2 and 5-6 of each half.
            if (bar % 4 < 2)
            {
                for (int k = 0; k < 4; k++)
                {
                    float hz = Synth.Semitone(chord[k % 3] + 12);
                    Synth.Note(o, r, barStart + (k * beat * 0.5f) + (2 * beat), beat * 0.4f, hz, hz, Waveform.Saw, 0.08f, 0.12f);
                }
            }
        }
    });

    /// <summary>The menus: 84 beats a minute, a soft arpeggio over held chords.</summary>
    public static AudioClip Menu { get; } = Track("music-menu", 84f, 8, (o, r, beat) =>
    {
        for (int bar = 0; bar < 8; bar++)
        {
            int[] chord = MenuChords[bar % 4];
            float barStart = bar * 4 * beat;
            for (int n = 0; n < chord.Length; n++)
            {
                float hz = Synth.Semitone(chord[n] - 12);
                Synth.Note(o, r, barStart, 4 * beat * 0.97f, hz, hz, Waveform.Sine, 0.09f, 2.5f);
            }

            for (int k = 0; k < 8; k++)
            {
                int step = k < 4 ? k : 7 - k;
                float hz = Synth.Semitone(chord[step % 3] + (step == 3 ? 12 : 0));
                Synth.Note(o, r, barStart + (k * beat * 0.5f), beat * 0.9f, hz, hz, Waveform.Triangle, 0.12f, 0.35f);
            }
        }
    });

    private delegate void Score(Span<float> output, int sampleRate, float beatSeconds);

    private static AudioClip Track(string name, float bpm, int bars, Score score)
    {
        float beat = 60f / bpm;
        return new AudioClip(name)
        {
            duration = bars * 4 * beat,
            // Music is long; half the rate halves the time it takes to make and the memory it holds.
            sampleRate = 22050,
            renderer = (o, r) =>
            {
                score(o, r, beat);
                Synth.Limit(o);
            },
        };
    }
}
