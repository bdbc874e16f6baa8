using Korvel.Engine;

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

    /// <summary>Registers the game scene (and the game's resources) with a runtime.</summary>
    public static void Register(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.Scenes.Register(SceneName, _ => { });
    }

    /// <summary>A one-line description of the game's state for the developer overlay.</summary>
    public static string DescribeState() => "state: ?";
}
