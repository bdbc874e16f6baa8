namespace Korvel.Pelmora.Groups;

/// <summary>
/// How a level's bot crowds play. The defaults are the bots' standard play; a level file may change
/// any of them (field "botTuning").
/// </summary>
public sealed record BotTuning
{
    /// <summary>The standard bots.</summary>
    public static readonly BotTuning Default = new();

    /// <summary>Aim: 1 tosses exactly along the path, 0 strays most (up to 45 degrees).</summary>
    public float accuracy { get; init; } = 0.5f;

    /// <summary>Seconds between two choices of target.</summary>
    public float retargetSeconds { get; init; } = 0.5f;

    /// <summary>The crowd size at which a bot stops recruiting and goes for an item.</summary>
    public int armAt { get; init; } = 6;

    /// <summary>A bot tosses at a crowd whose leader is at most this far, world units.</summary>
    public float tossRange { get; init; } = 10f;

    /// <summary>Walking speed of a member near its place, units per second.</summary>
    public float speedInGroup { get; init; } = 5f;

    /// <summary>Running speed of a member far from its place, units per second.</summary>
    public float speedRun { get; init; } = 8f;

    /// <summary>
    /// How much nearer, in world units, the player's crowd seems to an armed bot choosing whom to
    /// attack, from the tenth second of the match; 0 attacks the nearest crowd.
    /// </summary>
    public float playerPull { get; init; }
}
