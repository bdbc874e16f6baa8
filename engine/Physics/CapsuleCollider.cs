namespace Korvel.Engine.Physics;

/// <summary>A capsule collider: a cylinder with half-sphere caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [Objects.SerializeField]
    private float radiusValue = 0.5f;

    [Objects.SerializeField]
    private float heightValue = 2f;

    [Objects.SerializeField]
    private int directionValue = 1;

    /// <summary>Radius in local units, 0.5 by default; scaled by the larger of the two cross axes.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Total length along the axis, caps included, 2 by default; never less than twice the radius.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>The local axis of the capsule: 0 X, 1 Y (default), 2 Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            directionValue = value;
            MarkGeometryDirty();
        }
    }

    internal override ShapeGeometry LocalGeometry(Vec3 absScale)
    {
        float along;
        float across;
        switch (directionValue)
        {
            case 0:
                along = absScale.X;
                across = MathF.Max(absScale.Y, absScale.Z);
                break;
            case 2:
                along = absScale.Z;
                across = MathF.Max(absScale.X, absScale.Y);
                break;
            default:
                along = absScale.Y;
                across = MathF.Max(absScale.X, absScale.Z);
                break;
        }

        float r = MathF.Abs(radiusValue) * across;
        float h = MathF.Max(MathF.Abs(heightValue) * along, 2 * r);
        return ShapeGeometry.Capsule(r, h, directionValue, center * absScale, Quat.Identity);
    }
}
