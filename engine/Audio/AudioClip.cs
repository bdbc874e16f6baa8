namespace Korvel.Engine.Audio;

/// <summary>The basic shape of a synthesised sound.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A hollow, buzzy tone.</summary>
    Square,

    /// <summary>A soft tone between sine and square.</summary>
    Triangle,

    /// <summary>A bright, rasping tone.</summary>
    Saw,

    /// <summary>White noise (hits, whooshes); the frequency is ignored.</summary>
    Noise,
}

/// <summary>Writes a clip's samples (mono, -1..1) for a sample rate; the same call must always give the same samples.</summary>
public delegate void SampleRenderer(Span<float> output, int sampleRate);

/// <summary>
/// A sound asset described by a recipe instead of a file: a waveform whose pitch slides from
/// <see cref="frequency"/> to <see cref="endFrequency"/> over <see cref="duration"/>, shaped by a linear attack and
/// release. The same recipe always gives the same samples, so a backend can synthesise it whenever it likes.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of <see cref="Synthesize(Span{float})"/>; 44100 unless set.</summary>
    public int sampleRate = 44100;

    /// <summary>A clip with a name and the default recipe: a 0.2 s sine at 440 Hz.</summary>
    public AudioClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    /// <summary>The clip's name, for logs and caches.</summary>
    public string name { get; }

    /// <summary>The waveform; <see cref="Waveform.Sine"/> unless set.</summary>
    public Waveform waveform { get; init; } = Waveform.Sine;

    /// <summary>Pitch at the start, in hertz; 440 unless set.</summary>
    public float frequency { get; init; } = 440f;

    /// <summary>Pitch at the end, in hertz; the start pitch when not set (no slide).</summary>
    public float? endFrequency { get; init; }

    /// <summary>Length in seconds at pitch 1; 0.2 unless set.</summary>
    public float duration { get; init; } = 0.2f;

    /// <summary>Seconds of the fade-in; 0.005 unless set (a click-free start).</summary>
    public float attack { get; init; } = 0.005f;

    /// <summary>Seconds of the fade-out at the end; 0.05 unless set.</summary>
    public float release { get; init; } = 0.05f;

    /// <summary>Peak amplitude, 0..1; 0.5 unless set.</summary>
    public float gain { get; init; } = 0.5f;

    /// <summary>Seed of the noise waveform, so two noise clips can differ; 1 unless set.</summary>
    public uint noiseSeed { get; init; } = 1;

    /// <summary>
    /// A recipe of its own (layered tones, a melody) that replaces the waveform, slide and envelope; it fills
    /// <see cref="sampleCount"/> samples. Null unless set.
    /// </summary>
    public SampleRenderer? renderer { get; init; }

    /// <summary>The number of samples <see cref="Synthesize()"/> makes: duration × sample rate, rounded up.</summary>
    public int sampleCount => duration <= 0 || sampleRate <= 0 ? 0 : (int)Math.Ceiling(duration * sampleRate);

    /// <summary>A new array of <see cref="sampleCount"/> mono samples in -1..1.</summary>
    public float[] Synthesize()
    {
        var samples = new float[sampleCount];
        Synthesize(samples);
        return samples;
    }

    /// <summary>Writes the first min(output length, <see cref="sampleCount"/>) samples; the rest of the output is left as it is.</summary>
    public void Synthesize(Span<float> output)
    {
        int count = Math.Min(output.Length, sampleCount);
        if (count == 0)
        {
            return;
        }

        if (renderer is not null)
        {
            output[..count].Clear();
            renderer(output[..count], sampleRate);
            return;
        }

        float startHz = frequency;
        float endHz = endFrequency ?? frequency;
        float rate = sampleRate;
        float total = sampleCount;
        double phase = 0;
        uint noise = noiseSeed == 0 ? 1u : noiseSeed;
        float level = Math.Clamp(gain, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float hz = startHz + ((endHz - startHz) * (i / total));
            float raw;
            switch (waveform)
            {
                case Waveform.Square:
                    raw = Frac(phase) < 0.5 ? 1f : -1f;
                    break;
                case Waveform.Triangle:
                    raw = (4f * MathF.Abs((float)Frac(phase) - 0.5f)) - 1f;
                    break;
                case Waveform.Saw:
                    raw = (2f * (float)Frac(phase)) - 1f;
                    break;
                case Waveform.Noise:
                    noise ^= noise << 13;
                    noise ^= noise >> 17;
                    noise ^= noise << 5;
                    raw = (noise / (float)uint.MaxValue * 2f) - 1f;
                    break;
                default:
                    raw = MathF.Sin((float)(Frac(phase) * 2.0 * Math.PI));
                    break;
            }

            phase += hz / rate;
            output[i] = raw * level * Envelope(t);
        }
    }

    private float Envelope(float t)
    {
        float e = 1f;
        if (attack > 0 && t < attack)
        {
            e = t / attack;
        }

        float left = duration - t;
        if (release > 0 && left < release)
        {
            e = MathF.Min(e, MathF.Max(left, 0f) / release);
        }

        return e;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    /// <inheritdoc />
    public override string ToString() => name;
}
