using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A primitive placed in its body's frame (the rigid body's transform without scale), with the
/// transform's scale already applied to its dimensions.
/// </summary>
internal struct ShapeGeometry : IEquatable<ShapeGeometry>
{
    private const float MinDimension = 1e-4f;

    public ShapeKind Kind;

    /// <summary>Box: full edge lengths.</summary>
    public Vec3 Size;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule: total length along its axis, caps included.</summary>
    public float Height;

    /// <summary>Capsule axis: 0 X, 1 Y, 2 Z.</summary>
    public int Axis;

    public Vec3 LocalPosition;
    public Quat LocalRotation;

    public static ShapeGeometry Box(Vec3 size, Vec3 localPosition, Quat localRotation) => new()
    {
        Kind = ShapeKind.Box,
        Size = size,
        LocalPosition = localPosition,
        LocalRotation = localRotation,
    };

    public static ShapeGeometry Sphere(float radius, Vec3 localPosition) => new()
    {
        Kind = ShapeKind.Sphere,
        Radius = radius,
        LocalPosition = localPosition,
        LocalRotation = Quat.Identity,
    };

    public static ShapeGeometry Capsule(float radius, float height, int axis, Vec3 localPosition, Quat localRotation) => new()
    {
        Kind = ShapeKind.Capsule,
        Radius = radius,
        Height = height,
        Axis = axis,
        LocalPosition = localPosition,
        LocalRotation = localRotation,
    };

    /// <summary>Rotation of the primitive in the body frame; Jitter's capsule lies along its own Y.</summary>
    public readonly Quat PrimitiveRotation
    {
        get
        {
            if (Kind != ShapeKind.Capsule || Axis == 1)
            {
                return LocalRotation;
            }

            Quat toAxis = Axis == 0
                ? Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2)
                : Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2);
            return LocalRotation * toAxis;
        }
    }

    public readonly RigidBodyShape CreatePrimitive() => Kind switch
    {
        ShapeKind.Box => new BoxShape(Clamp(Size)),
        ShapeKind.Sphere => new SphereShape(MathF.Max(Radius, MinDimension)),
        _ => new CapsuleShape(CapsuleRadius, CapsuleLength),
    };

    /// <summary>Gives an existing primitive of the same kind these dimensions.</summary>
    public readonly void ApplyTo(RigidBodyShape primitive)
    {
        switch (primitive)
        {
            case BoxShape box:
                box.Size = Clamp(Size);
                break;
            case SphereShape sphere:
                sphere.Radius = MathF.Max(Radius, MinDimension);
                break;
            case CapsuleShape capsule:
                capsule.Radius = CapsuleRadius;
                capsule.Length = CapsuleLength;
                break;
        }
    }

    private readonly float CapsuleRadius => MathF.Max(Radius, MinDimension);

    private readonly float CapsuleLength => MathF.Max(Height - 2 * CapsuleRadius, MinDimension);

    /// <summary>Volume, used to weigh the centre of mass of a compound.</summary>
    public readonly float Volume => Kind switch
    {
        ShapeKind.Box => MathF.Abs(Size.X * Size.Y * Size.Z),
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        _ => MathF.PI * CapsuleRadius * CapsuleRadius * (CapsuleLength + 4f / 3f * CapsuleRadius),
    };

    /// <summary>Half extents of the axis-aligned box around the primitive rotated by a world rotation.</summary>
    public readonly Vec3 WorldHalfExtents(Quat worldRotation)
    {
        Quat r = worldRotation * PrimitiveRotation;
        var m = Matrix4x4.CreateFromQuaternion(r);
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Vec3(Radius);
            case ShapeKind.Capsule:
            {
                // A capsule is a segment along its Y swept by a sphere.
                Vec3 axis = new Vec3(m.M21, m.M22, m.M23) * (0.5f * CapsuleLength);
                return Vec3.Abs(axis) + new Vec3(CapsuleRadius);
            }

            default:
            {
                Vec3 h = Size * 0.5f;
                return new Vec3(
                    MathF.Abs(m.M11 * h.X) + MathF.Abs(m.M21 * h.Y) + MathF.Abs(m.M31 * h.Z),
                    MathF.Abs(m.M12 * h.X) + MathF.Abs(m.M22 * h.Y) + MathF.Abs(m.M32 * h.Z),
                    MathF.Abs(m.M13 * h.X) + MathF.Abs(m.M23 * h.Y) + MathF.Abs(m.M33 * h.Z));
            }
        }
    }

    public readonly bool Equals(ShapeGeometry other) =>
        Kind == other.Kind && Size == other.Size && Radius == other.Radius && Height == other.Height
        && Axis == other.Axis && LocalPosition == other.LocalPosition && LocalRotation == other.LocalRotation;

    public override readonly bool Equals(object? obj) => obj is ShapeGeometry g && Equals(g);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Size, Radius, Height, Axis, LocalPosition, LocalRotation);

    /// <summary>Equal within a small tolerance, so that float noise from re-reading transforms rebuilds nothing.</summary>
    public readonly bool NearlyEquals(in ShapeGeometry other)
    {
        const float Eps = 1e-5f;
        return Kind == other.Kind && Axis == other.Axis
            && Vec3.DistanceSquared(Size, other.Size) < Eps * Eps
            && MathF.Abs(Radius - other.Radius) < Eps && MathF.Abs(Height - other.Height) < Eps
            && Vec3.DistanceSquared(LocalPosition, other.LocalPosition) < Eps * Eps
            && MathF.Abs(Quat.Dot(LocalRotation, other.LocalRotation)) >= 1 - 1e-6f;
    }

    private static JVector Clamp(Vec3 v) => new(MathF.Max(MathF.Abs(v.X), MinDimension), MathF.Max(MathF.Abs(v.Y), MinDimension), MathF.Max(MathF.Abs(v.Z), MinDimension));
}
