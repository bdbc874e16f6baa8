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

    /// <summary>True when --size was given: it then wins over the saved window size.</summary>
    public bool SizeGiven { get; set; }

    public bool Mute { get; set; }

    /// <summary>File to write the sound events to (what played, what the voice limit dropped); none when null.</summary>
    public string? SoundLog { get; set; }

    public string? ScreenshotDir { get; set; }

    /// <summary>Save every Nth frame as well as the last one; null saves only the last.</summary>
    public int? ScreenshotEvery { get; set; }

    /// <summary>The player's crowd is steered by the autoplay brain.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Matches to play through the batch runner (implies <see cref="Autoplay"/>); null: play on as usual.</summary>
    public int? Matches { get; set; }

    /// <summary>Leave the analytics package out (by default reports go to the data folder).</summary>
    public bool NoAnalytics { get; set; }

    /// <summary>No rewarded video is available.</summary>
    public bool NoAds { get; set; }

    /// <summary>The folder of the level files; null for the game's own.</summary>
    public string? LevelsDir { get; set; }

    /// <summary>Seconds of a match's end-game timer; null for the game's.</summary>
    public float? MatchSeconds { get; set; }

    /// <summary>The folder a balance report is written to; null plays as usual.</summary>
    public string? BalanceReport { get; set; }

    /// <summary>Seeds per level of a balance report; null for its default.</summary>
    public int? Seeds { get; set; }

    /// <summary>The levels of a balance report, first and last; null for every designed level.</summary>
    public (int First, int Last)? BalanceLevels { get; set; }

    /// <summary>Print where the match's frames went (frame, simulation, drawing, swap; draw calls) when the window closes.</summary>
    public bool FrameStats { get; set; }

    /// <summary>The input script to play in the window loop; null plays the devices.</summary>
    public Scripting.InputScript? Script { get; set; }
}
