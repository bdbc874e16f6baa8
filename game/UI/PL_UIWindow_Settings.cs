using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Input;
using Korvel.Engine.UI;
using Korvel.GameTemplate;
using Korvel.Pelmora.Settings;

namespace Korvel.Pelmora;

/// <summary>A row of the settings screen.</summary>
public enum SettingKind
{
    MasterVolume,
    EffectsVolume,
    MusicVolume,
    Mute,
    Fullscreen,
    WindowSize,
    VSync,
    FrameCap,
    UiScale,
    ColourBlindPalette,
    CameraShake,
    AntiAliasing,
}

/// <summary>
/// The settings screen, from the start screen and the pause menu: a row per setting whose button steps
/// through its choices, and a row per key binding that takes the next key pressed. Every change goes to
/// <see cref="GameSettings.Current"/> at once and is marked, so the program applies and saves it.
/// </summary>
public class PL_UIWindow_Settings : PL_UIWindow
{
    /// <summary>The rows of the left column, top to bottom.</summary>
    public static readonly SettingKind[] Kinds = Enum.GetValues<SettingKind>();

    private static readonly float[] VolumeSteps = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];
    private static readonly float[] UiScales = [0.75f, 1f, 1.25f, 1.5f];
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The value button of each row of <see cref="Kinds"/>.</summary>
    public UIButton[] valueButtons = [];

    /// <summary>The caption of each value button.</summary>
    public UIRichLabel[] valueLabels = [];

    /// <summary>The key button of each action of <see cref="KeyBindings.Actions"/>.</summary>
    public UIButton[] keyButtons = [];

    /// <summary>The caption of each key button.</summary>
    public UIRichLabel[] keyLabels = [];

    /// <summary>Puts the keys back on their defaults.</summary>
    public UIButton resetKeysButton = null!;

    /// <summary>Closes the screen.</summary>
    public UIButton backButton = null!;

    private int capturing = -1;

    /// <summary>True while a key row waits for the key to bind.</summary>
    public bool isCapturingKey => capturing >= 0;

    private static GameSettings S => GameSettings.Current;

    /// <inheritdoc />
    public override void Init(MainController mainController)
    {
        base.Init(mainController);
        for (int i = 0; i < valueButtons.Length; i++)
        {
            SettingKind kind = Kinds[i];
            valueButtons[i].onClick.Subscribe(() => Step(kind));
        }

        for (int i = 0; i < keyButtons.Length; i++)
        {
            int index = i;
            keyButtons[i].onClick.Subscribe(() => BeginCapture(index));
        }

        resetKeysButton.onClick.Subscribe(ResetKeys);
        backButton.onClick.Subscribe(Close);
    }

    /// <inheritdoc />
    public override void Open()
    {
        base.Open();
        capturing = -1;
        Refresh();
    }

    /// <inheritdoc />
    public override void Close()
    {
        capturing = -1;
        base.Close();
    }

    /// <summary>Moves a setting to its next choice, wrapping round.</summary>
    public void Step(SettingKind kind)
    {
        GameSettings s = S;
        switch (kind)
        {
            case SettingKind.MasterVolume:
                s.masterVolume = Next(VolumeSteps, s.masterVolume);
                break;
            case SettingKind.EffectsVolume:
                s.effectsVolume = Next(VolumeSteps, s.effectsVolume);
                break;
            case SettingKind.MusicVolume:
                s.musicVolume = Next(VolumeSteps, s.musicVolume);
                break;
            case SettingKind.Mute:
                s.muted = !s.muted;
                break;
            case SettingKind.Fullscreen:
                s.fullscreen = !s.fullscreen;
                break;
            case SettingKind.WindowSize:
                (int width, int height)[] sizes = GameSettingsFile.WindowSizes;
                int at = Array.FindIndex(sizes, p => p.width == s.windowWidth && p.height == s.windowHeight);
                (s.windowWidth, s.windowHeight) = sizes[(at + 1) % sizes.Length];
                s.fullscreen = false;
                break;
            case SettingKind.VSync:
                s.vsync = !s.vsync;
                break;
            case SettingKind.FrameCap:
                s.frameCap = NextInt(GameSettingsFile.FrameCaps, s.frameCap);
                break;
            case SettingKind.UiScale:
                s.uiScale = Next(UiScales, s.uiScale);
                break;
            case SettingKind.ColourBlindPalette:
                s.colourBlindPalette = !s.colourBlindPalette;
                break;
            case SettingKind.CameraShake:
                s.cameraShake = !s.cameraShake;
                break;
            case SettingKind.AntiAliasing:
                s.antiAliasing = NextInt(GameSettingsFile.AntiAliasingSamples, s.antiAliasing);
                break;
        }

        s.MarkChanged();
        Refresh();
    }

    /// <summary>Makes a key row wait for the next key.</summary>
    public void BeginCapture(int action)
    {
        capturing = action;
        Refresh();
    }

    /// <summary>Binds a key to the waiting row (see <see cref="KeyBindings.Bind"/>); Escape gives up waiting.</summary>
    public void CaptureKey(Key key)
    {
        if (capturing < 0)
        {
            return;
        }

        if (key == Key.Escape)
        {
            capturing = -1;
        }
        else if (S.keys.Bind(KeyBindings.Actions[capturing], key))
        {
            capturing = -1;
            S.MarkChanged();
        }

        Refresh();
    }

    /// <summary>Puts every key back on its default.</summary>
    public void ResetKeys()
    {
        capturing = -1;
        S.keys.ResetToDefaults();
        S.MarkChanged();
        Refresh();
    }

    /// <summary>The text a row's button shows.</summary>
    public static string ValueText(SettingKind kind, GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return kind switch
        {
            SettingKind.MasterVolume => Percent(s.masterVolume),
            SettingKind.EffectsVolume => Percent(s.effectsVolume),
            SettingKind.MusicVolume => Percent(s.musicVolume),
            SettingKind.Mute => s.muted ? "On" : "Off",
            SettingKind.Fullscreen => s.fullscreen ? "On" : "Off",
            SettingKind.WindowSize => s.windowWidth.ToString(CultureInfo.InvariantCulture) + "x" + s.windowHeight.ToString(CultureInfo.InvariantCulture),
            SettingKind.VSync => s.vsync ? "On" : "Off",
            SettingKind.FrameCap => s.frameCap == 0 ? "None" : s.frameCap.ToString(CultureInfo.InvariantCulture),
            SettingKind.UiScale => Percent(s.uiScale),
            SettingKind.ColourBlindPalette => s.colourBlindPalette ? "On" : "Off",
            SettingKind.CameraShake => s.cameraShake ? "On" : "Off",
            _ => (s.antiAliasing == 0 ? "Off" : s.antiAliasing.ToString(CultureInfo.InvariantCulture) + "x") + " (next start)",
        };
    }

    /// <summary>The label of a row.</summary>
    public static string RowName(SettingKind kind) => kind switch
    {
        SettingKind.MasterVolume => "Master volume",
        SettingKind.EffectsVolume => "Effects volume",
        SettingKind.MusicVolume => "Music volume",
        SettingKind.Mute => "Mute",
        SettingKind.Fullscreen => "Fullscreen",
        SettingKind.WindowSize => "Window size",
        SettingKind.VSync => "Vsync",
        SettingKind.FrameCap => "Frame cap",
        SettingKind.UiScale => "UI scale",
        SettingKind.ColourBlindPalette => "Colour-blind palette",
        SettingKind.CameraShake => "Camera shake",
        _ => "Anti-aliasing",
    };

    /// <inheritdoc />
    protected override void Update()
    {
        if (capturing < 0 || Runtime.Current is not { } runtime)
        {
            return;
        }

        InputState input = runtime.Input;
        for (int i = 0; i < AllKeys.Length; i++)
        {
            if (input.GetKeyDown(AllKeys[i]))
            {
                CaptureKey(AllKeys[i]);
                return;
            }
        }
    }

    private void Refresh()
    {
        GameSettings s = S;
        for (int i = 0; i < valueLabels.Length; i++)
        {
            valueLabels[i].text = ValueText(Kinds[i], s);
        }

        for (int i = 0; i < keyLabels.Length; i++)
        {
            keyLabels[i].text = i == capturing ? "Press a key..." : s.keys[KeyBindings.Actions[i]].ToString();
        }
    }

    private static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static float Next(float[] steps, float value)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i] > value + 1e-3f)
            {
                return steps[i];
            }
        }

        return steps[0];
    }

    private static int NextInt(int[] choices, int value) => choices[(Array.IndexOf(choices, value) + 1) % choices.Length];
}
