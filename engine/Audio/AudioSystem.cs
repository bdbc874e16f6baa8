namespace Korvel.Engine.Audio;

/// <summary>Advances the playing audio sources at the end of each frame on the real clock, then lets the backend catch up.</summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> playing = new();

    /// <summary>Number of sources playing now.</summary>
    public int PlayingCount => playing.Count;

    internal void Add(AudioSource source)
    {
        if (source.systemSlot >= 0)
        {
            return;
        }

        source.systemSlot = playing.Count;
        playing.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        int slot = source.systemSlot;
        if (slot < 0 || slot >= playing.Count || playing[slot] != source)
        {
            return;
        }

        int last = playing.Count - 1;
        playing[slot] = playing[last];
        playing[slot].systemSlot = slot;
        playing.RemoveAt(last);
        source.systemSlot = -1;
    }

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
