using Korvel.Engine.Audio;

namespace Korvel.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// What audio sources play through; null (tests, headless, no sound device) keeps them silent, their
    /// clocks and <see cref="AudioSource.isPlaying"/> running as usual. Set by the program before the first frame.
    /// </summary>
    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>Where plays and drops are recorded, with or without a backend; null records nothing.</summary>
    public AudioEventLog? AudioLog { get; set; }
}
