namespace Korvel.Engine.Audio;

/// <summary>
/// What plays sound for the engine (a sound device, or nothing). Audio sources keep their own clock, so
/// a backend only starts, changes and stops voices; everything runs on the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of the clip; returns its handle, or 0 when it cannot play (the source then stays silent).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops and frees a voice; nothing for an unknown or finished handle.</summary>
    void Stop(int voice);

    /// <summary>Changes the volume (0..1) and pitch (a speed factor) of a playing voice.</summary>
    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Once per frame, after the audio sources have advanced; restarts looping voices and frees finished ones.</summary>
    void Update();
}
