using System.Text.RegularExpressions;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Korvel.Bench.Match;

/// <summary>
/// Opens a runtime on one of the benchmark levels and starts a match in it. Every start reseeds the
/// runtime and restarts its fixed steps, so each start plays the same match however many ran before it:
/// with 60 frames and 50 fixed steps a second, the steps would otherwise fall at other frames of the
/// match than before, and the match would take another course.
/// </summary>
internal static partial class MatchBench
{
    /// <summary>The stick the player holds while a match is measured: a steady walk, so the crowd keeps meeting others.</summary>
    private static readonly Vec2 Stick = new(0.6f, 0.8f);

    // Frames from the load until the stick is held: the scene is built and the start screen shows.
    private const int StartFrames = 3;

    /// <summary>A runtime with the game registered on a level folder ("Standard", "Stress") beside the benchmarks.</summary>
    public static Runtime Open(string level, ulong seed) => OpenFolder(LevelFolder(level), seed);

    /// <summary>A runtime on the Stress level with its scattered crowd resized to the given number of persons.</summary>
    public static Runtime OpenWithPersons(int persons, ulong seed)
    {
        string source = File.ReadAllText(Path.Combine(LevelFolder("Stress"), "Level1.json"));
        string folder = Path.Combine(Path.GetTempPath(), "pelmora-bench-" + Environment.ProcessId, "Persons" + persons);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level1.json"), ScatterCount().Replace(source, "\"count\": " + persons, 1));
        return OpenFolder(folder, seed);
    }

    /// <summary>
    /// Loads the scene, lets the player's stick start the match and plays the given seconds of it. With
    /// the same seed every call plays the same frames, so a seed that starts a match always does.
    /// </summary>
    public static PL_MainController StartMatch(Runtime runtime, ulong seed, float seconds = 3f)
    {
        runtime.MakeCurrent();
        runtime.Random.Reset(seed);
        runtime.RestartFixedSteps();
        runtime.Scenes.LoadScene(PelmoraGame.SceneName);
        runtime.AdvanceFrames(StartFrames);
        PL_MainController mc = EngineObject.FindObjectOfType<PL_MainController>()!;
        mc.uiController.window_Joystick.joystick.SetValue(Stick);
        runtime.AdvanceSeconds(seconds);
        if (mc.gameState.state != GameStateEnum.Game)
        {
            throw new InvalidOperationException("The match did not start with seed " + seed + ": " + mc.gameState.state);
        }

        return mc;
    }

    /// <summary>
    /// The first seed from <paramref name="first"/> on whose match, started as <see cref="StartMatch"/>
    /// starts it, is still going after <paramref name="frames"/> more frames (a crowd that loses early
    /// would leave a benchmark timing the game-over screen instead of the match), with the persons alive
    /// on average over those frames: sizes of crowd play different matches, with their own waves of
    /// deaths, so a frame's cost per person is read against the persons it really had.
    /// </summary>
    public static (ulong Seed, double PersonsAlive) LongMatch(Runtime runtime, ulong first, float seconds, int frames)
    {
        const int Tries = 20;
        for (ulong seed = first; seed < first + Tries; seed++)
        {
            PL_MainController mc;
            try
            {
                mc = StartMatch(runtime, seed, seconds);
            }
            catch (InvalidOperationException)
            {
                continue;
            }

            int played = 0;
            long alive = 0;
            while (played < frames && mc.gameState.state == GameStateEnum.Game)
            {
                runtime.Frame(1f / 60f);
                alive += PersonsAlive(mc);
                played++;
            }

            if (mc.gameState.state == GameStateEnum.Game)
            {
                return (seed, (double)alive / frames);
            }
        }

        throw new InvalidOperationException("No seed from " + first + " to " + (first + Tries - 1) + " plays a match that lasts " + frames + " frames from " + seconds + " s in.");
    }

    /// <summary>The persons of the level still alive, in crowds or alone.</summary>
    public static int PersonsAlive(PL_MainController mc)
    {
        List<PL_Person> persons = mc.personsController.persons;
        int alive = 0;
        for (int i = 0; i < persons.Count; i++)
        {
            alive += persons[i].isAlive ? 1 : 0;
        }

        return alive;
    }

    /// <summary>The frames <see cref="StartMatch"/> plays from the load on, those of the given seconds included.</summary>
    public static int FramesToStart(float seconds) => StartFrames + Runtime.FramesToCover(seconds);

    private static Runtime OpenFolder(string folder, ulong seed)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, LogToConsole = false, KeepLog = false });
        PelmoraGame.Register(runtime, new GameOptions { LevelsFolder = folder, MatchSeconds = 3600 });
        return runtime;
    }

    private static string LevelFolder(string level) => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", level);

    [GeneratedRegex("\"count\":\\s*\\d+")]
    private static partial Regex ScatterCount();
}
