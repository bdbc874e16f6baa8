/*
 * Sets up what the tests run on: a silent, seeded runtime with the game registered, and a
 * throwaway folder for level files. Write the files first, build the fixture over the folder, then
 * call Start, since Main throws while there is no scene. Declare the folder before the fixture, so
 * that the runtime is disposed before the folder is deleted.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Prefs;
using Korvel.Pelmora;

namespace Pelmora.Tests;

/// <summary>A runtime with the game registered, over a levels folder of the test's choosing.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? levelsFolder = null, IPreferenceStore? prefs = null, ulong seed = 1, bool debugLog = true, float? matchSeconds = null, int? threads = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, LogToConsole = false, Prefs = prefs, Threads = threads });
        Levels = PelmoraGame.Register(Runtime, new GameOptions { DebugLog = debugLog, LevelsFolder = levelsFolder, MatchSeconds = matchSeconds });
    }

    public Runtime Runtime { get; }

    public Korvel.Pelmora.Levels.LevelResourceProvider Levels { get; }

    /// <summary>
    /// Looked up at each use, so after a second Start it is not a controller kept from an earlier
    /// call.
    /// </summary>
    public PL_MainController Main => EngineObject.FindObjectOfType<PL_MainController>() ?? throw new InvalidOperationException("no game scene");

    public IEnumerable<string> Lines => Runtime.LogMemory!.Lines.Select(l => l.message);

    /// <summary>
    /// Whatever was not logged as Info counts as an error here, so a test for no errors is strict.
    /// </summary>
    public IEnumerable<string> Errors => Runtime.LogMemory!.Lines.Where(l => l.level != Korvel.Engine.Diagnostics.LogLevel.Info).Select(l => l.message);

    /// <summary>
    /// The default of three frames is enough for a valid level to reach the Start state; the
    /// startup tests rely on it.
    /// </summary>
    public void Start(int frames = 3)
    {
        Runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        Runtime.AdvanceFrames(frames);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>A temporary folder removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random part of the name keeps tests that run at the same time out of each other's
        // folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelmora-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why that type is written out
    /// in full.
    /// </summary>
    public string Path { get; }

    public string Write(string name, string text)
    {
        string file = System.IO.Path.Combine(Path, name);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // A file still in use or a folder already gone must not fail a test that has passed.
        // Exceptions of other kinds, such as denied access, still get through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
