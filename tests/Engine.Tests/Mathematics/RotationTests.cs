/*
 * Checks the Euler and look rotations of VecMath by turning the forward axis, +Z, or by comparing
 * quaternions.
 */
using Korvel.Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public sealed class RotationTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_a_left_handed_engine_does(float x, float y, float z, float fx, float fy, float fz)
    {
        // Yaw 90 turns forward to +X, and pitch -90 turns it up to +Y.
        Vec3 f = Vec3.Transform(Vec3.UnitZ, VecMath.FromEuler(new Vec3(x, y, z)));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 5)]
    [InlineData(350, 45, 270)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quat q = VecMath.FromEuler(new Vec3(x, y, z));
        Quat back = VecMath.FromEuler(VecMath.ToEuler(q));
        // Compares rotations, not angles, since several angle triples can give one rotation, as at
        // pitch 90. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quat.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        Vec3 dir = Vec3.Normalize(new Vec3(3, -2, 5));
        Vec3 f = Vec3.Transform(Vec3.UnitZ, VecMath.LookRotation(dir, Vec3.UnitY));
        Assert.True(Vec3.Distance(dir, f) < 1e-4f);
    }
}
