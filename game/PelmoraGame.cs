using System.Globalization;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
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
}

/// <summary>The game's entry points for the program: registering its scene and reading its state.</summary>
public static class PelmoraGame
{
    /// <summary>The name of the game scene.</summary>
    public const string SceneName = "Pelmora";

    /// <summary>Registers the game scene and the level files with a runtime.</summary>
    public static void Register(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var levels = new LevelResourceProvider(options.LevelsFolder ?? LevelResourceProvider.DefaultFolder);
        runtime.Resources.AddProvider(levels);
        int count = levels.CountLevels();
        runtime.Scenes.Register(SceneName, scene => PelmoraScene.Build(scene, options, count));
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
        return "state: " + mc.gameState.state + "   level: " + level;
    }
}
