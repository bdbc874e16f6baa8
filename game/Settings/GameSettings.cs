namespace Korvel.Pelmora.Settings;

/// <summary>
/// The player's settings: sound, display, feel and controls. The program loads them from the data
/// folder at start and saves them when the settings screen changes them; the game and the program read
/// <see cref="Current"/> whenever they need a value, so a change applies at once.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Master volume, 0..1.</summary>
    public float masterVolume = 1f;

    /// <summary>Sound effects volume, 0..1, under the master volume.</summary>
    public float effectsVolume = 1f;

    /// <summary>Music volume, 0..1, under the master volume.</summary>
    public float musicVolume = 0.7f;

    /// <summary>Silences everything without losing the volumes.</summary>
    public bool muted;

    /// <summary>Fills the screen instead of a window.</summary>
    public bool fullscreen;

    /// <summary>Window size when not fullscreen, in pixels.</summary>
    public int windowWidth = 1280;

    /// <summary>Window size when not fullscreen, in pixels.</summary>
    public int windowHeight = 720;

    /// <summary>Waits for the display's refresh before showing a frame.</summary>
    public bool vsync = true;

    /// <summary>Frames a second at most; 0 means no cap.</summary>
    public int frameCap = 60;

    /// <summary>
    /// Multisample anti-aliasing: 0 (off), 2 or 4 samples; takes effect on the next start. Off by
    /// default: with a software renderer 4x multisampling took two to three times as long to draw a frame.
    /// </summary>
    public int antiAliasing = 0;

    /// <summary>Scale of the interface, 0.75..1.5.</summary>
    public float uiScale = 1f;

    /// <summary>Draws crowds in the palette told apart with the common colour-vision deficiencies.</summary>
    public bool colourBlindPalette;

    /// <summary>Allows the short camera shake on big hits.</summary>
    public bool cameraShake = true;

    /// <summary>Keys for steering, tossing and pausing.</summary>
    public KeyBindings keys = new();

    /// <summary>Grows on every change made through <see cref="MarkChanged"/>; the program applies and saves on a change.</summary>
    public int version { get; private set; }

    /// <summary>Tells the program a value changed, so it applies and saves the settings.</summary>
    public void MarkChanged() => version++;

    /// <summary>The settings in force; replaced when loaded, changed in place by the settings screen.</summary>
    public static GameSettings Current { get; set; } = new();

    /// <summary>Effects volume after master volume and mute, 0..1.</summary>
    public float EffectiveEffectsVolume => muted ? 0f : Math.Clamp(masterVolume, 0f, 1f) * Math.Clamp(effectsVolume, 0f, 1f);

    /// <summary>Music volume after master volume and mute, 0..1.</summary>
    public float EffectiveMusicVolume => muted ? 0f : Math.Clamp(masterVolume, 0f, 1f) * Math.Clamp(musicVolume, 0f, 1f);
}
