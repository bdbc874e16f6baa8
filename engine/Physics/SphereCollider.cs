namespace Korvel.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Objects.SerializeField]
    private float radiusValue = 0.5f;

    /// <summary>Radius in local units, 0.5 by default.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkGeometryDirty();
        }
    }

    internal override ShapeGeometry LocalGeometry(Vec3 absScale) =>
        ShapeGeometry.Sphere(MathF.Abs(radiusValue) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), center * absScale);
}
