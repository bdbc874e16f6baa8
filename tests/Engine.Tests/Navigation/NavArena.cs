using Korvel.Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Builds a 60 by 60 arena world and measures footprints independently of the world's own geometry.</summary>
internal static class NavArena
{
    public const float Radius = 0.5f;

    public static NavWorld Build(params NavObstacleShape[] obstacles)
    {
        var world = new NavWorld();
        var settings = new NavMeshBuildSettings { agentRadius = Radius };
        settings.obstacles.AddRange(obstacles);
        world.Build(settings);
        return world;
    }

    public static NavObstacleShape Box(float x, float z, float sizeX, float sizeZ, float yaw = 0f) =>
        NavObstacleShape.Box(new Vec3(x, 0f, z), new Vec3(sizeX, 1f, sizeZ), yaw);

    public static Vec3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Distance on the floor from a point to a footprint's edge (0 inside).</summary>
    public static float Clearance(in NavObstacleShape shape, Vec3 point)
    {
        var d = new Vec2(point.X - shape.center.X, point.Z - shape.center.Z);
        if (shape.kind == NavObstacleShapeKind.Circle)
        {
            return MathF.Max(d.Length() - shape.radius, 0f);
        }

        // Into the box's own frame: undo the turn about +Y.
        float yaw = shape.yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var local = new Vec2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        var outside = Vec2.Max(Vec2.Abs(local) - new Vec2(shape.size.X * 0.5f, shape.size.Z * 0.5f), Vec2.Zero);
        return outside.Length();
    }

    /// <summary>Smallest clearance along the polyline, sampled every few centimetres.</summary>
    public static float MinClearance(in NavObstacleShape shape, IReadOnlyList<Vec3> corners)
    {
        float min = float.MaxValue;
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            int steps = Math.Max(1, (int)(Vec3.Distance(corners[i], corners[i + 1]) / 0.02f));
            for (int s = 0; s <= steps; s++)
            {
                min = MathF.Min(min, Clearance(shape, Vec3.Lerp(corners[i], corners[i + 1], s / (float)steps)));
            }
        }

        return min;
    }

    public static float Length(IReadOnlyList<Vec3> corners)
    {
        float total = 0f;
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            total += Vec3.Distance(corners[i], corners[i + 1]);
        }

        return total;
    }
}
