using Korvel.Engine.Audio;
using Korvel.Engine.Diagnostics;
using Raylib_cs;

namespace Korvel.Desktop.Audio;

/// <summary>
/// Plays audio sources through Raylib's sound device. Each clip is synthesised once into a 16-bit mono sound,
/// each voice is an alias of it, so one clip can sound several times at once. Without a device every call is
/// a silent no-op.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const string NoDevice = "pelmora: no sound device; the game runs silent";

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();
    private readonly bool ownsDevice;
    private int nextVoice = 1;
    private bool disposed;

    private RaylibAudioBackend(bool ready, bool ownsDevice)
    {
        IsReady = ready;
        this.ownsDevice = ownsDevice;
    }

    /// <summary>True when the sound device opened; false means the backend stays silent.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// Opens the sound device (call after the window exists); never throws. A machine without sound gives a
    /// silent backend and one log line; the native library's own complaints are kept off the terminal.
    /// </summary>
    public static RaylibAudioBackend Open(TraceLogLevel logLevel)
    {
        if (!SoundDevice.MayExist())
        {
            Log.Info(NoDevice);
            return new RaylibAudioBackend(false, false);
        }

        try
        {
            bool ready = SoundDevice.WithoutNativeErrors(() =>
            {
                // Its warning would repeat ours.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(logLevel);
                return Raylib.IsAudioDeviceReady();
            });
            if (!ready)
            {
                Log.Info(NoDevice);
            }

            return new RaylibAudioBackend(ready, ownsDevice: ready);
        }
        catch (DllNotFoundException)
        {
            Log.Info(NoDevice);
            return new RaylibAudioBackend(false, false);
        }
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || clip.sampleCount == 0)
        {
            return 0;
        }

        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch > 0 ? pitch : 1f);
        Raylib.PlaySound(alias);
        int id = nextVoice++;
        voices.Add(new Voice(id, alias, loop));
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }

        Free(i);
    }

    /// <inheritdoc />
    public void SetVoice(int voice, float volume, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0)
        {
            return;
        }

        Raylib.SetSoundVolume(voices[i].sound, volume);
        Raylib.SetSoundPitch(voices[i].sound, pitch > 0 ? pitch : 1f);
    }

    /// <inheritdoc />
    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            if (Raylib.IsSoundPlaying(v.sound))
            {
                continue;
            }

            if (v.loop)
            {
                Raylib.PlaySound(v.sound);
            }
            else
            {
                Free(i);
            }
        }
    }

    /// <summary>Frees every sound and closes the device if this backend opened it (before the window closes).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsReady)
        {
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                Free(i);
            }

            foreach (Sound s in sounds.Values)
            {
                Raylib.UnloadSound(s);
            }

            sounds.Clear();
        }

        if (ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }

        IsReady = false;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out Sound found))
        {
            return found;
        }

        float[] samples = clip.Synthesize();
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            // LoadSoundFromWave copies the samples into the device's buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        sounds[clip] = sound;
        return sound;
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].id == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private void Free(int index)
    {
        Sound s = voices[index].sound;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
        voices.RemoveAt(index);
    }

    private readonly record struct Voice(int id, Sound sound, bool loop);
}
