namespace Korvel.Engine.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    [Objects.SerializeField]
    private Vec3 sizeValue = Vec3.One;

    /// <summary>Full edge lengths in local space, (1, 1, 1) by default.</summary>
    public Vec3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkGeometryDirty();
        }
    }

    internal override ShapeGeometry LocalGeometry(Vec3 absScale) =>
        ShapeGeometry.Box(Vec3.Abs(sizeValue) * absScale, center * absScale, Quat.Identity);
}
