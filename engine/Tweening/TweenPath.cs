namespace Korvel.Engine.Tweening;

/// <summary>How a path tween joins its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (Catmull-Rom).</summary>
    CatmullRom,
}

/// <summary>Which axes a path tween drives; every axis in this engine.</summary>
public enum PathMode
{
    Full3D,
}

/// <summary>
/// A path through a start point and the waypoints, walked at constant speed by arc length.
/// The start is set separately because a tween takes it from its target at its first update.
/// </summary>
public sealed class TweenPath
{
    private readonly Vec3[] points;
    private readonly PathType type;
    private readonly int resolution;

    // Cumulative arc length at each sample: one sample per point for linear paths,
    // `resolution` samples per segment for curves.
    private readonly float[] lengths;

    /// <summary>Copies the waypoints; the start point (index 0) is set by <see cref="SetStart"/>.</summary>
    public TweenPath(ReadOnlySpan<Vec3> waypoints, PathType type = PathType.Linear, int resolution = 10)
    {
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(waypoints));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        this.type = type;
        this.resolution = resolution;
        points = new Vec3[waypoints.Length + 1];
        waypoints.CopyTo(points.AsSpan(1));
        int segments = waypoints.Length;
        lengths = new float[type == PathType.Linear ? segments + 1 : segments * resolution + 1];
        SetStart(waypoints[0]);
    }

    /// <summary>Total length of the path in world units, from the start point through every waypoint.</summary>
    public float Length => lengths[^1];

    /// <summary>Number of points including the start.</summary>
    public int PointCount => points.Length;

    /// <summary>A point of the path; index 0 is the start.</summary>
    public Vec3 GetPoint(int index) => points[index];

    /// <summary>Sets the first point and measures the path again.</summary>
    public void SetStart(Vec3 start)
    {
        points[0] = start;
        lengths[0] = 0f;
        if (type == PathType.Linear)
        {
            for (int i = 1; i < points.Length; i++)
            {
                lengths[i] = lengths[i - 1] + Vec3.Distance(points[i - 1], points[i]);
            }

            return;
        }

        int k = 1;
        for (int seg = 0; seg < points.Length - 1; seg++)
        {
            Vec3 prev = points[seg];
            for (int s = 1; s <= resolution; s++)
            {
                Vec3 p = Curve(seg, s / (float)resolution);
                lengths[k] = lengths[k - 1] + Vec3.Distance(prev, p);
                prev = p;
                k++;
            }
        }
    }

    /// <summary>The point at a fraction (clamped to 0..1) of the path's length.</summary>
    public Vec3 Evaluate(float t)
    {
        float total = lengths[^1];
        if (t >= 1f || total <= 0f)
        {
            return points[^1];
        }

        if (t <= 0f)
        {
            return points[0];
        }

        float s = t * total;
        int i = FindSample(s);
        float span = lengths[i + 1] - lengths[i];
        float f = span > 0f ? (s - lengths[i]) / span : 0f;
        if (type == PathType.Linear)
        {
            return Vec3.Lerp(points[i], points[i + 1], f);
        }

        int seg = i / resolution;
        float u = ((i % resolution) + f) / resolution;
        return Curve(seg, u);
    }

    // The last sample index whose cumulative length is at or below s.
    private int FindSample(float s)
    {
        int lo = 0;
        int hi = lengths.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (lengths[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private Vec3 Curve(int seg, float u)
    {
        int last = points.Length - 1;
        Vec3 p1 = points[seg];
        Vec3 p2 = points[seg + 1];
        Vec3 p0 = seg > 0 ? points[seg - 1] : 2f * p1 - p2;
        Vec3 p3 = seg + 2 <= last ? points[seg + 2] : 2f * p2 - p1;
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1) + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
