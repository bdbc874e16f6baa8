using Korvel.Engine.Input;
using Korvel.Engine.Prefs;

namespace Korvel.Pelmora.Settings;

/// <summary>
/// Reads and writes <see cref="GameSettings"/> through a preference store of their own (the program
/// keeps it as "settings.json" in the data folder, written atomically; a damaged file is moved aside by
/// the store and the defaults are used). A value out of its range or of an unknown kind falls back to
/// its default, so a hand-edited file can never put the game in a state the screen cannot show.
/// </summary>
public static class GameSettingsFile
{
    /// <summary>The settings file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The frame caps the settings screen offers; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The anti-aliasing choices: samples, 0 for off.</summary>
    public static readonly int[] AntiAliasingSamples = [0, 2, 4];

    /// <summary>The window size presets, width and height in pixels.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The lowest and highest UI scale.</summary>
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;

    /// <summary>Settings from the store, each missing or unusable value at its default.</summary>
    public static GameSettings Load(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var d = new GameSettings();
        var s = new GameSettings
        {
            masterVolume = Unit(store, "masterVolume", d.masterVolume),
            effectsVolume = Unit(store, "effectsVolume", d.effectsVolume),
            musicVolume = Unit(store, "musicVolume", d.musicVolume),
            muted = Flag(store, "muted", d.muted),
            fullscreen = Flag(store, "fullscreen", d.fullscreen),
            vsync = Flag(store, "vsync", d.vsync),
            frameCap = OneOf(store, "frameCap", FrameCaps, d.frameCap),
            antiAliasing = OneOf(store, "antiAliasing", AntiAliasingSamples, d.antiAliasing),
            colourBlindPalette = Flag(store, "colourBlindPalette", d.colourBlindPalette),
            cameraShake = Flag(store, "cameraShake", d.cameraShake),
        };

        int width = store.GetInt("windowWidth", d.windowWidth), height = store.GetInt("windowHeight", d.windowHeight);
        if (width is >= 320 and <= 16384 && height is >= 240 and <= 16384)
        {
            s.windowWidth = width;
            s.windowHeight = height;
        }

        float scale = store.GetFloat("uiScale", d.uiScale);
        s.uiScale = scale is >= MinUiScale and <= MaxUiScale ? scale : d.uiScale;

        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            KeyAction action = KeyBindings.Actions[i];
            string name = store.GetString("key" + action, "");
            if (Enum.TryParse(name, ignoreCase: false, out Key key) && Enum.IsDefined(key) && !KeyBindings.IsReserved(key))
            {
                s.keys.Bind(action, key);
            }
        }

        return s;
    }

    /// <summary>Writes every value into the store and flushes it.</summary>
    public static void Save(GameSettings settings, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(store);
        store.SetFloat("masterVolume", settings.masterVolume);
        store.SetFloat("effectsVolume", settings.effectsVolume);
        store.SetFloat("musicVolume", settings.musicVolume);
        store.SetInt("muted", settings.muted ? 1 : 0);
        store.SetInt("fullscreen", settings.fullscreen ? 1 : 0);
        store.SetInt("windowWidth", settings.windowWidth);
        store.SetInt("windowHeight", settings.windowHeight);
        store.SetInt("vsync", settings.vsync ? 1 : 0);
        store.SetInt("frameCap", settings.frameCap);
        store.SetInt("antiAliasing", settings.antiAliasing);
        store.SetFloat("uiScale", settings.uiScale);
        store.SetInt("colourBlindPalette", settings.colourBlindPalette ? 1 : 0);
        store.SetInt("cameraShake", settings.cameraShake ? 1 : 0);
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            KeyAction action = KeyBindings.Actions[i];
            store.SetString("key" + action, settings.keys[action].ToString());
        }

        store.Flush();
    }

    private static float Unit(IPreferenceStore store, string key, float fallback)
    {
        float v = store.GetFloat(key, fallback);
        return v is >= 0f and <= 1f ? v : fallback;
    }

    private static bool Flag(IPreferenceStore store, string key, bool fallback) => store.GetInt(key, fallback ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };

    private static int OneOf(IPreferenceStore store, string key, int[] allowed, int fallback)
    {
        int v = store.GetInt(key, fallback);
        return Array.IndexOf(allowed, v) >= 0 ? v : fallback;
    }
}
