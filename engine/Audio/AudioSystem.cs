using Korvel.Engine.Collections;

namespace Korvel.Engine.Audio;

/// <summary>Advances the playing audio sources at the end of each frame on the real clock, then lets the backend catch up.</summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly IndexedSet<AudioSource> playing = new();

    // Only an enabled source plays, so room for each one keeps the set from growing in play.
    private int enabledSources;

    /// <summary>Number of sources playing now.</summary>
    public int PlayingCount => playing.Count;

    internal void Add(AudioSource source) => playing.Add(source);

    internal void SourceEnabled()
    {
        enabledSources++;
        playing.EnsureCapacity(enabledSources);
    }

    internal void SourceDisabled() => enabledSources = Math.Max(0, enabledSources - 1);

    internal void Remove(AudioSource source) => playing.Remove(source);

    /// <inheritdoc />
    public void OnEndOfFrame()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = playing[i];
            if (!source.Advance(dt))
            {
                Remove(source);
            }
        }

        Runtime.Current?.AudioBackend?.Update();
    }
}
