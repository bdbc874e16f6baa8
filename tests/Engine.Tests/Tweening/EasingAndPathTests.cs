/*
 * Checks the easing curves, which turn a share of time into a share of the way, and TweenPath,
 * which turns a share of the way into a point. A path is built from the points after its start, so
 * each path test calls SetStart before it evaluates anything.
 */
using Korvel.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingAndPathTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    public void Curves_hit_known_values(Ease ease, float t, float expected)
    {
        // Worked values: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, InOutCubic at 0.25 is 4 * 0.25^3
        // = 0.0625, and OutSine at a third is sin(30 degrees) = 0.5.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_runs_from_zero_to_one_without_going_back()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, so a finished motion lands on its target. Time past
            // the end, as at 1.5, holds at 1.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            float last = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float v = Easing.Evaluate(ease, i / 100f);
                // The small allowance is for float rounding between neighbouring steps.
                Assert.True(v >= last - 1e-6f, $"{ease} goes back at {i}");
                last = v;
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 2f, 0f)]
    [InlineData(0.5f, 4f, 0f)]
    [InlineData(0.75f, 4f, 2f)]
    [InlineData(1f, 4f, 4f)]
    public void Linear_path_is_walked_by_length(float t, float x, float z)
    {
        // Start at the origin, 4 units along X, then 4 along Z: half way is the corner.
        var path = new TweenPath([new Vec3(4, 0, 0), new Vec3(4, 0, 4)]);
        path.SetStart(Vec3.Zero);

        // At 0.75 the point has gone 6 of 8 units: 4 along X and then 2 along Z.
        Vec3 p = path.Evaluate(t);

        Assert.Equal(8f, path.Length, 4);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void Curved_path_passes_through_its_points_and_ends_at_the_last()
    {
        Vec3[] points = [new(2, 0, 0), new(2, 2, 0), new(0, 2, 0)];
        var path = new TweenPath(points, PathType.CatmullRom, 20);
        path.SetStart(Vec3.Zero);

        Assert.Equal(points[^1], path.Evaluate(1f));
        float best = float.MaxValue;
        for (int i = 0; i <= 400; i++)
        {
            // The share at which the curve meets the middle point depends on its length, so the
            // test samples 401 places and keeps the closest.
            best = MathF.Min(best, Vec3.Distance(path.Evaluate(i / 400f), points[1]));
        }

        Assert.True(best < 0.02f, $"closest approach to the middle point {best}");
    }

    [Fact]
    public void Path_without_length_stays_at_its_point()
    {
        var path = new TweenPath([new Vec3(1, 2, 3)]);
        // Start and only point coincide, so the length is 0 and dividing by it would give NaN.
        path.SetStart(new Vec3(1, 2, 3));

        Assert.Equal(new Vec3(1, 2, 3), path.Evaluate(0.5f));
    }
}
