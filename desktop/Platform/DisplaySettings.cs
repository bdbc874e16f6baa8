using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Interface;
using Korvel.Engine.Prefs;
using Raylib_cs;

namespace Korvel.Desktop.Platform;

/// <summary>
/// The player's settings on the program's side: loaded from their own file in the data folder at start,
/// saved whenever the game marks a change, and the display's part (fullscreen, window size, vsync, frame
/// cap) applied to the window at once. Options given on the command line win for that run.
/// </summary>
internal sealed class DisplaySettings
{
    private readonly IPreferenceStore store;
    private readonly ProgramOptions options;
    private int savedVersion;
    private int appliedVersion = -1;
    private bool fullscreenApplied;
    private int widthApplied, heightApplied;
    private bool vsyncApplied;
    private int capApplied = -1;

    private DisplaySettings(IPreferenceStore store, ProgramOptions options)
    {
        this.store = store;
        this.options = options;
        savedVersion = GameBindings.Settings.version;
    }

    /// <summary>
    /// Reads the settings file of the data folder into the shared settings; a damaged file
    /// is moved aside by the store and the defaults are used. With <paramref name="savingDisabled"/> (another
    /// copy of the game holds the folder) changes apply but are not written.
    /// </summary>
    public static DisplaySettings Load(string dataFolder, ProgramOptions options, bool savingDisabled = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = new FilePreferenceStore(dataFolder, GameBindings.SettingsFileName) { SavingDisabled = savingDisabled };
        GameBindings.LoadSettings(store);
        return new DisplaySettings(store, options);
    }

    /// <summary>Whether the window opens full screen: --fullscreen, else a --size, else the settings.</summary>
    public bool StartFullscreen => options.Fullscreen || (!options.SizeGiven && GameBindings.Settings.fullscreen);

    /// <summary>The window's first size: --size, else the settings.</summary>
    public (int width, int height) StartSize => options.SizeGiven
        ? (options.Width, options.Height)
        : (GameBindings.Settings.windowWidth, GameBindings.Settings.windowHeight);

    /// <summary>The flags to open the window with: multisampling when the settings ask for it.</summary>
    public ConfigFlags StartFlags()
    {
        var s = GameBindings.Settings;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (s.antiAliasing > 0)
        {
            // Raylib has one multisample hint, 4 samples; 2x asks for it too.
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (s.vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        return flags;
    }

    /// <summary>Notes what the window opened with, so that only later changes are applied.</summary>
    public void Opened()
    {
        var s = GameBindings.Settings;
        appliedVersion = s.version;
        fullscreenApplied = Raylib.IsWindowFullscreen();
        (widthApplied, heightApplied) = StartSize;
        vsyncApplied = s.vsync;
        capApplied = s.frameCap;
        FramePacer.SetCap(s.frameCap);
    }

    /// <summary>The frame cap in force, 0 for none.</summary>
    public static int FrameCap => GameBindings.Settings.frameCap;

    /// <summary>Flips fullscreen (F11, Alt+Enter) as the settings screen would, and keeps it.</summary>
    public static void ToggleFullscreen()
    {
        var s = GameBindings.Settings;
        s.fullscreen = !s.fullscreen;
        s.MarkChanged();
    }

    /// <summary>Saves a marked change; an I/O fault is reported by the store, which retries at the next change.</summary>
    public void SaveIfChanged()
    {
        var s = GameBindings.Settings;
        if (s.version == savedVersion)
        {
            return;
        }

        savedVersion = s.version;
        GameBindings.SaveSettings(store);
    }

    /// <summary>Applies the display settings that changed since the last call.</summary>
    public void ApplyToWindow()
    {
        var s = GameBindings.Settings;
        if (s.version == appliedVersion)
        {
            return;
        }

        appliedVersion = s.version;
        if (s.fullscreen != fullscreenApplied)
        {
            fullscreenApplied = s.fullscreen;
            SetFullscreen(s.fullscreen, s.windowWidth, s.windowHeight);
        }
        else if (!s.fullscreen && (s.windowWidth != widthApplied || s.windowHeight != heightApplied))
        {
            Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
        }

        (widthApplied, heightApplied) = (s.windowWidth, s.windowHeight);
        if (s.vsync != vsyncApplied)
        {
            vsyncApplied = s.vsync;
            if (s.vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        if (s.frameCap != capApplied)
        {
            capApplied = s.frameCap;
            FramePacer.SetCap(s.frameCap);
        }
    }

    /// <summary>Goes full screen at the monitor's size, or back to a window of the given size.</summary>
    public static void SetFullscreen(bool on, int width, int height)
    {
        if (on == Raylib.IsWindowFullscreen())
        {
            return;
        }

        if (on)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(width, height);
        }
    }
}
