using Korvel.Pelmora.Groups;

namespace Korvel.Pelmora.Levels;

/// <summary>The shape of a static obstacle on the arena.</summary>
public enum ObstacleShape
{
    Box,
    Cylinder,
}

/// <summary>A static obstacle: a box or a cylinder standing on the floor.</summary>
public sealed record ObstacleData(ObstacleShape shape, Vec2 position, Vec2 size, float radius, float height, float rotationDegrees)
{
    /// <summary>Half the width and depth of the obstacle's axis-aligned footprint, rotation included.</summary>
    public Vec2 HalfExtent()
    {
        if (shape == ObstacleShape.Cylinder)
        {
            return new Vec2(radius, radius);
        }

        float a = rotationDegrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(a));
        float s = MathF.Abs(MathF.Sin(a));
        return new Vec2((c * size.X + s * size.Y) / 2f, (s * size.X + c * size.Y) / 2f);
    }
}

/// <summary>Lone persons spread at random over the arena, drawn from their own seed.</summary>
public sealed record ScatterData(int count, int seed, float margin);

/// <summary>
/// One level as read from its data file: the arena, its obstacles, where the lone persons stand and
/// where items appear. Positions are (x, z) on the floor.
/// </summary>
public sealed class LevelData
{
    /// <summary>The file the level was read from.</summary>
    public string fileName = "";

    /// <summary>A title for the overlay and logs.</summary>
    public string title = "";

    /// <summary>Arena width along X and depth along Z; the arena is centred on the origin.</summary>
    public Vec2 arenaSize = new(60, 60);

    /// <summary>Whether walls close the arena's border.</summary>
    public bool borderWalls = true;

    /// <summary>Static obstacles.</summary>
    public List<ObstacleData> obstacles = new();

    /// <summary>Lone persons at explicit places.</summary>
    public List<Vec2> loners = new();

    /// <summary>Lone persons scattered at random, or null.</summary>
    public ScatterData? scatter;

    /// <summary>Item spawn points, in order.</summary>
    public List<Vec2> itemSpawnPoints = new();

    /// <summary>Limit the number of bot crowds.</summary>
    public bool isCustomCountBots;

    /// <summary>How many bot crowds play when the limit is on.</summary>
    public int customCountBots = 1;

    /// <summary>Seconds of the end-game timer, or null for the scene's default.</summary>
    public float? matchSeconds;

    /// <summary>True for the tutorial level: the first explicit loner starts the player's crowd.</summary>
    public bool isTutorial;

    /// <summary>The tutorial's bot crowd: the persons it starts with, hidden until its step.</summary>
    public List<Vec2> botPersons = new();

    /// <summary>The tutorial's text for each step, 0 to 3.</summary>
    public List<string> tutorialTexts = new()
    {
        "Walk into the grey people to grow your crowd to 5",
        "Walk over the item to pick it up",
        "Press Space or TOSS to throw it at the red crowd",
        "Knock them all down!",
    };

    /// <summary>How the level's bots play; the standard bots unless the file says otherwise.</summary>
    public BotTuning botTuning = BotTuning.Default;

    /// <summary>Item kinds (template indices) drawn for the spawn points after the sixth; empty draws from every kind.</summary>
    public List<int> itemKinds = new();

    /// <summary>Total lone persons: explicit plus scattered.</summary>
    public int LonerCount => loners.Count + (scatter?.count ?? 0) + botPersons.Count;
}
