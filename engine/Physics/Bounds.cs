namespace Korvel.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>Creates a box from its centre and full size.</summary>
    public Bounds(Vec3 center, Vec3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>The middle of the box.</summary>
    public Vec3 center;

    /// <summary>Half the size on each axis.</summary>
    public Vec3 extents;

    /// <summary>Full size on each axis (twice the extents).</summary>
    public readonly Vec3 size => extents * 2f;

    /// <summary>The corner with the smallest coordinates.</summary>
    public readonly Vec3 min => center - extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public readonly Vec3 max => center + extents;

    /// <summary>True when the point lies inside or on the box.</summary>
    public readonly bool Contains(Vec3 point) =>
        MathF.Abs(point.X - center.X) <= extents.X && MathF.Abs(point.Y - center.Y) <= extents.Y && MathF.Abs(point.Z - center.Z) <= extents.Z;

    /// <summary>True when the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(other.center.X - center.X) <= extents.X + other.extents.X
        && MathF.Abs(other.center.Y - center.Y) <= extents.Y + other.extents.Y
        && MathF.Abs(other.center.Z - center.Z) <= extents.Z + other.extents.Z;

    /// <inheritdoc />
    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    /// <summary>Equal centre and extents.</summary>
    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    /// <summary>Different centre or extents.</summary>
    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);
}
