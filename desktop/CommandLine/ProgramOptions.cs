namespace Korvel.Desktop.CommandLine;

/// <summary>What the command line asked for; the defaults are a plain windowed run.</summary>
internal sealed class ProgramOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; set; }

    public bool Headless { get; set; }

    /// <summary>Stop after this many frames; null runs until the window closes or a signal arrives.</summary>
    public int? Frames { get; set; }

    public bool DebugLog { get; set; }

    /// <summary>The random seed; null for a fresh one.</summary>
    public ulong? Seed { get; set; }

    public string? DataDir { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    public bool Fullscreen { get; set; }

    public bool Mute { get; set; }

    public string? ScreenshotDir { get; set; }

    /// <summary>Save every Nth frame as well as the last one; null saves only the last.</summary>
    public int? ScreenshotEvery { get; set; }
}
