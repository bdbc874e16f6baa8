using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Levels;
using Korvel.Pelmora.Scene;

namespace Korvel.Pelmora;

/// <summary>What the program tells the game when it starts it.</summary>
public sealed class GameOptions
{
    /// <summary>Turns on the components' debug logging switches.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Folder of the level files; the one beside the game's assembly when null.</summary>
    public string? LevelsFolder { get; init; }

    /// <summary>Seconds of a match, when not the scene's 90 (tests and scripted runs shorten it).</summary>
    public float? MatchSeconds { get; init; }
}

/// <summary>The game's entry points for the program: registering its scene and reading its state.</summary>
public static class PelmoraGame
{
    /// <summary>The name of the game scene.</summary>
    public const string SceneName = "Pelmora";

    /// <summary>Registers the game scene and the level files with a runtime; returns the level files' provider.</summary>
    public static LevelResourceProvider Register(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        PelmoraContent? content = null;
        PelmoraContent Content() => content ??= new PelmoraContent();
        var levels = new LevelResourceProvider(options.LevelsFolder ?? LevelResourceProvider.DefaultFolder, Content);
        runtime.Resources.AddProvider(levels);
        var settings = new SceneSettings
        {
            DebugLog = options.DebugLog,
            CountLevels = levels.CountLevels(),
            FormationPlaces = Math.Max(400, levels.MaxPersons() + 1),
            MatchSeconds = options.MatchSeconds ?? PelmoraScene.MatchSeconds,
            IsMatchSecondsFixed = options.MatchSeconds is not null,
        };
        runtime.Scenes.Register(SceneName, scene => PelmoraScene.Build(scene, Content(), settings));
        return levels;
    }

    /// <summary>A one-line description of the game's state for the developer overlay.</summary>
    public static string DescribeState()
    {
        PL_MainController? mc = EngineObject.FindObjectOfType<PL_MainController>();
        if (mc is null || mc.gameState is null)
        {
            return "state: (no game scene)";
        }

        string level = mc.levelsController.Exists() ? mc.levelsController.currentLevel.ToString(CultureInfo.InvariantCulture) : "?";
        string line = "state: " + mc.gameState.state + "   level: " + level;
        if (mc.levelsController.endGameTimer.Exists() && mc.levelsController.endGameTimer.isTimerActive)
        {
            line += "   time: " + ((int)mc.levelsController.endGameTimer.currentTime).ToString(CultureInfo.InvariantCulture);
        }

        if (mc.groupsController.Exists() && mc.groupsController.groups.Count > 0)
        {
            line += "   crowds:";
            for (int i = 0; i < mc.groupsController.groups.Count; i++)
            {
                line += " " + mc.groupsController.groups[i].persons.Count.ToString(CultureInfo.InvariantCulture);
            }
        }

        return line;
    }
}
