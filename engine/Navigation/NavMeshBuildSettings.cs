namespace Korvel.Engine.Navigation;

/// <summary>
/// What a level's walkable area is built from: a floor rectangle and the obstacles that stand on
/// it for the whole level. Carving obstacles come and go later on their own.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Centre of the floor rectangle; its y is the floor height agents walk at. Default the origin.</summary>
    public Vec3 floorCenter = Vec3.Zero;

    /// <summary>Width (x) and depth (y holds z) of the floor, in world units. Default 60 by 60.</summary>
    public Vec2 floorSize = new(60f, 60f);

    /// <summary>
    /// Radius the walkable area is built for, in world units (default 0.5): agent centres keep this
    /// far from the floor's edge and from every obstacle, whatever each agent's own radius.
    /// </summary>
    public float agentRadius = 0.5f;

    /// <summary>How far from the walkable area an agent may be placed (added, warped, built under) and still be put on it, in world units. Default 1.</summary>
    public float snapDistance = 1f;

    /// <summary>Obstacles that stand for the whole level, read once by the build.</summary>
    public List<NavObstacleShape> obstacles = new();
}
