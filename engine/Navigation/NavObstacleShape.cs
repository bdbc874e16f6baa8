namespace Korvel.Engine.Navigation;

/// <summary>The kind of footprint an obstacle leaves on the floor.</summary>
public enum NavObstacleShapeKind
{
    /// <summary>A rectangle turned about the up axis.</summary>
    Box,

    /// <summary>A disc.</summary>
    Circle,
}

/// <summary>
/// An obstacle's footprint on the X-Z plane: a box turned about Y, or a circle. The height of
/// <see cref="center"/> and <see cref="size"/>.y are ignored; the floor is flat.
/// </summary>
public readonly struct NavObstacleShape
{
    /// <summary>Box or circle.</summary>
    public readonly NavObstacleShapeKind kind;

    /// <summary>Centre of the footprint in world units (y ignored).</summary>
    public readonly Vec3 center;

    /// <summary>Full size of a box along its own X and Z, in world units (y ignored).</summary>
    public readonly Vec3 size;

    /// <summary>Turn of a box about +Y in degrees; +90 turns its +Z side to face +X.</summary>
    public readonly float yawDegrees;

    /// <summary>Radius of a circle in world units.</summary>
    public readonly float radius;

    private NavObstacleShape(NavObstacleShapeKind kind, Vec3 center, Vec3 size, float yawDegrees, float radius)
    {
        this.kind = kind;
        this.center = center;
        this.size = size;
        this.yawDegrees = yawDegrees;
        this.radius = radius;
    }

    /// <summary>A box footprint of full <paramref name="size"/> (x and z) turned by <paramref name="yawDegrees"/> about Y.</summary>
    public static NavObstacleShape Box(Vec3 center, Vec3 size, float yawDegrees = 0f)
    {
        if (!(size.X >= 0f) || !(size.Z >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), "A box needs a size of zero or more on X and Z.");
        }

        return new NavObstacleShape(NavObstacleShapeKind.Box, center, size, yawDegrees, 0f);
    }

    /// <summary>A disc footprint of <paramref name="radius"/> world units.</summary>
    public static NavObstacleShape Circle(Vec3 center, float radius)
    {
        if (!(radius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "A circle needs a radius of zero or more.");
        }

        return new NavObstacleShape(NavObstacleShapeKind.Circle, center, Vec3.Zero, 0f, radius);
    }

    /// <summary>Writes the footprint as a counter-clockwise convex polygon in (x, z); returns the vertex count.</summary>
    internal int WriteFootprint(Span<Vec2> output)
    {
        var c = new Vec2(center.X, center.Z);
        if (kind == NavObstacleShapeKind.Box)
        {
            float hx = MathF.Max(size.X * 0.5f, NavGeometry.MinExtent);
            float hz = MathF.Max(size.Z * 0.5f, NavGeometry.MinExtent);
            float yaw = yawDegrees * (MathF.PI / 180f);
            float cos = MathF.Cos(yaw);
            float sin = MathF.Sin(yaw);
            output[0] = c + NavGeometry.Turn(new Vec2(-hx, -hz), cos, sin);
            output[1] = c + NavGeometry.Turn(new Vec2(hx, -hz), cos, sin);
            output[2] = c + NavGeometry.Turn(new Vec2(hx, hz), cos, sin);
            output[3] = c + NavGeometry.Turn(new Vec2(-hx, hz), cos, sin);
            return 4;
        }

        return NavGeometry.WriteCircle(c, MathF.Max(radius, NavGeometry.MinExtent), output);
    }
}
