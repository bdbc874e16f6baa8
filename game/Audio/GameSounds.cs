using Korvel.Engine.Audio;

namespace Korvel.Pelmora.Audio;

/// <summary>
/// The match's sound effects, synthesised from recipes when a sound device first plays them. The names
/// are what the audio log shows.
/// </summary>
public static class GameSounds
{
    /// <summary>A loner joins a crowd: a bubbly pop (played higher as a run of recruits goes on).</summary>
    public static AudioClip Recruit { get; } = Clip("recruit", 0.12f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.12f, 520f, 980f, Waveform.Sine, 0.7f, 0.04f);
        Synth.Note(o, r, 0f, 0.06f, 1560f, 1900f, Waveform.Triangle, 0.12f, 0.015f);
    });

    /// <summary>A crowd lifts an item: a short rising two-note chirp.</summary>
    public static AudioClip PickUp { get; } = Clip("pickup", 0.22f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.09f, Synth.Semitone(3), Synth.Semitone(3), Waveform.Triangle, 0.45f, 0.05f);
        Synth.Note(o, r, 0.08f, 0.14f, Synth.Semitone(10), Synth.Semitone(12), Waveform.Triangle, 0.5f, 0.07f);
    });

    /// <summary>An item leaves the crowd: air rushing past.</summary>
    public static AudioClip Toss { get; } = Clip("toss", 0.4f, (o, r) =>
        Synth.Noise(o, r, 0f, 0.4f, 600f, 3800f, 1.6f, 0.12f, 0.12f, 7));

    /// <summary>A flying item strikes the ground or a wall: a low thud.</summary>
    public static AudioClip Hit { get; } = Clip("hit", 0.3f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.3f, 130f, 45f, Waveform.Sine, 0.9f, 0.09f);
        Synth.Noise(o, r, 0f, 0.08f, 2400f, 500f, 1.2f, 0.002f, 0.02f, 11);
    });

    /// <summary>A person is knocked out: a cartoon bonk falling in pitch.</summary>
    public static AudioClip KnockOut { get; } = Clip("knockout", 0.2f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.2f, 460f, 170f, Waveform.Square, 0.32f, 0.07f);
        Synth.Noise(o, r, 0f, 0.05f, 3000f, 1200f, 0.6f, 0.002f, 0.015f, 23);
    });

    /// <summary>A whole crowd is gone: three falling notes.</summary>
    public static AudioClip Eliminated { get; } = Clip("eliminated", 0.75f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.22f, Synth.Semitone(7), Synth.Semitone(7), Waveform.Saw, 0.3f, 0.12f);
        Synth.Note(o, r, 0.2f, 0.22f, Synth.Semitone(3), Synth.Semitone(3), Waveform.Saw, 0.3f, 0.12f);
        Synth.Note(o, r, 0.4f, 0.35f, Synth.Semitone(-2), Synth.Semitone(-5), Waveform.Saw, 0.34f, 0.2f);
    });

    /// <summary>The player won: a bright rising arpeggio held on its top note.</summary>
    public static AudioClip Victory { get; } = Clip("victory", 1.4f, (o, r) =>
    {
        int[] steps = [-9, -5, -2, 3];
        for (int i = 0; i < steps.Length; i++)
        {
            float hz = Synth.Semitone(steps[i]);
            float len = i == steps.Length - 1 ? 0.9f : 0.16f;
            Synth.Note(o, r, i * 0.13f, len, hz, hz, Waveform.Triangle, 0.42f, i == steps.Length - 1 ? 0.45f : 0.1f);
            Synth.Note(o, r, i * 0.13f, len, hz * 2f, hz * 2f, Waveform.Sine, 0.16f, 0.08f);
        }

        Synth.Note(o, r, 0.39f, 1f, Synth.Semitone(-9), Synth.Semitone(-9), Waveform.Sine, 0.3f, 0.5f);
    });

    /// <summary>The player lost: a slow, falling minor phrase.</summary>
    public static AudioClip Defeat { get; } = Clip("defeat", 1.5f, (o, r) =>
    {
        int[] steps = [-2, -6, -9, -14];
        for (int i = 0; i < steps.Length; i++)
        {
            float hz = Synth.Semitone(steps[i]);
            float len = i == steps.Length - 1 ? 0.85f : 0.26f;
            Synth.Note(o, r, i * 0.22f, len, hz, i == steps.Length - 1 ? hz * 0.97f : hz, Waveform.Triangle, 0.45f, i == steps.Length - 1 ? 0.4f : 0.16f);
        }
    });

    /// <summary>The pointer comes over a button: a faint high blip.</summary>
    public static AudioClip Hover { get; } = Clip("hover", 0.05f, (o, r) =>
        Synth.Note(o, r, 0f, 0.05f, 1250f, 1350f, Waveform.Sine, 0.25f, 0.015f));

    /// <summary>A button is pressed: a crisp click.</summary>
    public static AudioClip Click { get; } = Clip("click", 0.08f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.08f, 900f, 600f, Waveform.Square, 0.3f, 0.02f);
        Synth.Noise(o, r, 0f, 0.02f, 5000f, 3000f, 0.5f, 0.001f, 0.006f, 5);
    });

    /// <summary>One of the last ten seconds goes by: a wood-block tick.</summary>
    public static AudioClip Tick { get; } = Clip("tick", 0.07f, (o, r) =>
    {
        Synth.Note(o, r, 0f, 0.07f, 1650f, 1500f, Waveform.Sine, 0.5f, 0.018f);
        Synth.Note(o, r, 0f, 0.03f, 3300f, 3000f, Waveform.Triangle, 0.12f, 0.008f);
    });

    private static AudioClip Clip(string name, float seconds, SampleRenderer recipe) => new(name)
    {
        duration = seconds,
        renderer = (o, r) =>
        {
            recipe(o, r);
            Synth.Limit(o);
        },
    };
}
