using Korvel.Engine.Audio;

namespace Korvel.Pelmora.Audio;

/// <summary>
/// The building blocks of the game's sounds, added into a sample buffer: notes with a pitch slide and a
/// percussive or held envelope, filtered noise, and a soft limiter. Everything is arithmetic on the
/// buffer and seeded, so a recipe always gives the same samples.
/// </summary>
internal static class Synth
{
    /// <summary>Adds a note from <paramref name="start"/> seconds: pitch sliding from <paramref name="hz"/> to <paramref name="endHz"/>, a 4 ms attack, then an exponential decay of <paramref name="decay"/> seconds (to 1/e).</summary>
    public static void Note(Span<float> o, int rate, float start, float length, float hz, float endHz, Waveform wave, float gain, float decay)
    {
        int from = Math.Max(0, (int)(start * rate));
        int to = Math.Min(o.Length, (int)((start + length) * rate));
        double phase = 0;
        float attack = 0.004f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)rate;
            float u = t / length;
            float f = hz + ((endHz - hz) * u);
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            // A short fade at the very end so a cut note never clicks.
            float tail = (length - t) / 0.01f;
            if (tail < 1f)
            {
                env *= MathF.Max(tail, 0f);
            }

            o[i] += Wave(wave, phase) * gain * env;
            phase += f / rate;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff slides from <paramref name="cutoff"/> to <paramref name="endCutoff"/> (hertz), under an envelope that rises for <paramref name="rise"/> and falls with <paramref name="decay"/>.</summary>
    public static void Noise(Span<float> o, int rate, float start, float length, float cutoff, float endCutoff, float gain, float rise, float decay, uint seed)
    {
        int from = Math.Max(0, (int)(start * rate));
        int to = Math.Min(o.Length, (int)((start + length) * rate));
        uint state = seed == 0 ? 1u : seed;
        float low = 0f;
        float lowest = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)rate;
            float u = t / length;
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue * 2f) - 1f;
            float fc = cutoff + ((endCutoff - cutoff) * u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / rate);
            low += a * (white - low);
            // Take away the deep rumble, so a whoosh stays airy.
            lowest += 0.01f * (low - lowest);
            float env = t < rise ? t / rise : MathF.Exp(-(t - rise) / decay);
            float tail = (length - t) / 0.01f;
            if (tail < 1f)
            {
                env *= MathF.Max(tail, 0f);
            }

            o[i] += (low - lowest) * gain * env;
        }
    }

    /// <summary>Keeps the buffer inside -1..1 with a soft knee, so stacked notes never clip hard.</summary>
    public static void Limit(Span<float> o)
    {
        for (int i = 0; i < o.Length; i++)
        {
            o[i] = MathF.Tanh(o[i]);
        }
    }

    /// <summary>The frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Semitone(int fromA4) => 440f * MathF.Pow(2f, fromA4 / 12f);

    private static float Wave(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
            Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
            Waveform.Saw => ((2f * p) - 1f) * 0.7f,
            _ => MathF.Sin(p * 2f * MathF.PI),
        };
    }
}
