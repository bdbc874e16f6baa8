using Korvel.Engine.Navigation;
using Korvel.Engine.Objects;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora.Levels;

/// <summary>The arena of a level: floor size, border walls and static obstacles. Builds the walkable area when the level comes alive.</summary>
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

    /// <inheritdoc />
    protected override void Awake()
    {
        // The walkable area must exist before the level's persons join it, which happens right after.
        var settings = new NavMeshBuildSettings
        {
            floorCenter = Vec3.Zero,
            floorSize = size,
            agentRadius = PersonTemplate.Radius,
        };
        for (int i = 0; i < obstacles.Count; i++)
        {
            ObstacleData o = obstacles[i];
            var center = new Vec3(o.position.X, 0f, o.position.Y);
            settings.obstacles.Add(o.shape == ObstacleShape.Box
                ? NavObstacleShape.Box(center, new Vec3(o.size.X, o.height, o.size.Y), o.rotationDegrees)
                : NavObstacleShape.Circle(center, o.radius));
        }

        NavMesh.Build(settings);
    }
}
