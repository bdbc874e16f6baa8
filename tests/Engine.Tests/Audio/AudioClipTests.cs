/*
 * Synthesizes short clips and checks the sample arrays directly, without playing them: length,
 * repeatability, loudness limits and fades for the listed waveforms, then noise seeds and the
 * zero-length clip.
 */
using Korvel.Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Samples_are_repeatable_bounded_by_the_gain_and_fade_in_and_out(Waveform waveform)
    {
        var clip = new AudioClip("c") { waveform = waveform, frequency = 300, endFrequency = 900, duration = 0.25f, gain = 0.4f, release = 0.05f };
        float[] a = clip.Synthesize();
        float[] b = clip.Synthesize();
        // 0.25 s at 44100 samples a second gives 11025 samples; a fraction would round up.
        Assert.Equal((int)Math.Ceiling(0.25 * 44100), a.Length);
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.InRange(s, -0.4f, 0.4f));
        Assert.Equal(0f, a[0]);
        Assert.InRange(Math.Abs(a[^1]), 0f, 0.01f);
        // Some sample must pass half the gain, or a silent clip would satisfy the checks above.
        Assert.Contains(a, s => Math.Abs(s) > 0.2f);
    }

    [Fact]
    public void Noise_seeds_give_different_sounds_and_an_empty_clip_gives_no_samples()
    {
        // Only the seed differs in effect between the two clips, so it must be what changes the
        // samples.
        float[] one = new AudioClip("n1") { waveform = Waveform.Noise, noiseSeed = 1 }.Synthesize();
        float[] two = new AudioClip("n2") { waveform = Waveform.Noise, noiseSeed = 2 }.Synthesize();
        Assert.NotEqual(one, two);
        Assert.Empty(new AudioClip("none") { duration = 0 }.Synthesize());
    }
}
