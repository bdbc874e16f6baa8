using Korvel.Engine.Objects;

namespace Korvel.Pelmora.Levels;

/// <summary>The arena of a level: floor size, border walls and static obstacles, as the renderer and navigation read them.</summary>
public sealed class ArenaLayout : Behaviour
{
    /// <summary>Floor width along X and depth along Z, centred on the origin.</summary>
    public Vec2 size = new(60, 60);

    /// <summary>Whether walls close the border.</summary>
    public bool borderWalls = true;

    /// <summary>Static obstacles (shared, never changed at run time).</summary>
    public List<ObstacleData> obstacles = new();

    /// <summary>The title of the level.</summary>
    public string title = "";
}
