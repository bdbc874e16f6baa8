/*
 * Checks how saved display settings and command-line options combine when a run starts. The test
 * plays two runs on one temporary folder: the first loads, changes the shared GameSettings.Current
 * and saves, and the second loads with the options of the case. The options decide how that run
 * starts, while the stored values stay as saved.
 */
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Platform;
using Korvel.Engine;
using Korvel.Pelmora.Settings;

namespace Desktop.Tests.Platform;

/// <summary>The program's side of the settings file: what a run starts with, and a change kept for the next run.</summary>
[Collection(SettingsCollection.Name)]
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-settings-").FullName;
    /// <summary>
    /// Holds the reference rather than a copy, so Dispose can make the same object current again.
    /// </summary>
    private readonly GameSettings before = GameSettings.Current;

    public void Dispose()
    {
        GameSettings.Current = before;
        rt.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(null, 1600, 900, true)]
    [InlineData("--size", 800, 600, false)]
    [InlineData("--fullscreen", 1600, 900, true)]
    public void A_change_is_kept_for_the_next_run_and_the_command_line_wins_for_its_own(string? option, int width, int height, bool fullscreen)
    {
        DisplaySettings first = DisplaySettings.Load(folder, new ProgramOptions());
        GameSettings.Current.windowWidth = 1600;
        GameSettings.Current.windowHeight = 900;
        GameSettings.Current.fullscreen = true;
        GameSettings.Current.MarkChanged();
        first.SaveIfChanged();

        var options = new ProgramOptions();
        if (option == "--size")
        {
            (options.Width, options.Height, options.SizeGiven) = (800, 600, true);
        }
        else if (option == "--fullscreen")
        {
            options.Fullscreen = true;
        }

        DisplaySettings next = DisplaySettings.Load(folder, options);

        // In the --size case the run starts at 800x600 in a window, although 1600x900 in full
        // screen was saved.
        Assert.Equal((width, height, fullscreen), (next.StartSize.width, next.StartSize.height, next.StartFullscreen));
        Assert.Equal((1600, 900, true), (GameSettings.Current.windowWidth, GameSettings.Current.windowHeight, GameSettings.Current.fullscreen));
    }
}

/// <summary>Tests that replace or change the shared <see cref="GameSettings.Current"/> run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class SettingsCollection
{
    /// <summary>
    /// Test classes join the collection through this constant; xUnit does not run classes of one
    /// collection in parallel.
    /// </summary>
    public const string Name = "GameSettings.Current";
}
