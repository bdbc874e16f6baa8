using System.Diagnostics;

namespace Korvel.Engine.Navigation;

/// <summary>Small 2D helpers on the floor plane, where a <see cref="Vec2"/> holds (x, z).</summary>
internal static class NavGeometry
{
    /// <summary>Smallest half extent a footprint keeps, so that its edges have a direction.</summary>
    internal const float MinExtent = 1e-3f;

    /// <summary>Largest number of vertices an inflated polygon may have.</summary>
    internal const int MaxPolygonVertices = 40;

    /// <summary>Largest number of vertices a footprint may have before inflation.</summary>
    internal const int MaxFootprintVertices = 16;

    /// <summary>How far a polygonised circle may stray outside the true one, in world units.</summary>
    private const float CircleTolerance = 0.08f;

    internal static float Cross(Vec2 a, Vec2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>Turns (x, z) by a yaw given as cosine and sine, the way +Y turns in world space.</summary>
    internal static Vec2 Turn(Vec2 v, float cos, float sin) => new((v.X * cos) + (v.Y * sin), (-v.X * sin) + (v.Y * cos));

    internal static Vec2 Flat(Vec3 v) => new(v.X, v.Z);

    /// <summary>A regular polygon around the circle (never inside it), counter-clockwise.</summary>
    internal static int WriteCircle(Vec2 center, float radius, Span<Vec2> output)
    {
        float half = MathF.Acos(radius / (radius + CircleTolerance));
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / half), 8, MaxFootprintVertices);
        float outer = radius / MathF.Cos(MathF.PI / n);
        for (int i = 0; i < n; i++)
        {
            float angle = (2f * MathF.PI * i) / n;
            output[i] = center + new Vec2(outer * MathF.Cos(angle), outer * MathF.Sin(angle));
        }

        return n;
    }

    /// <summary>
    /// Grows a counter-clockwise convex polygon by <paramref name="amount"/>, never less than the true
    /// rounded offset: corners get a mitre, very sharp ones two. Returns the output vertex count.
    /// </summary>
    internal static int Inflate(ReadOnlySpan<Vec2> polygon, float amount, Span<Vec2> output)
    {
        int n = polygon.Length;
        Debug.Assert(n >= 3 && output.Length >= 2 * n);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            Vec2 prev = polygon[(i + n - 1) % n];
            Vec2 v = polygon[i];
            Vec2 next = polygon[(i + 1) % n];
            Vec2 n1 = OutwardNormal(prev, v);
            Vec2 n2 = OutwardNormal(v, next);
            float cos = Vec2.Dot(n1, n2);
            if (amount <= 0f)
            {
                output[count++] = v;
            }
            else if (cos > -0.5f)
            {
                output[count++] = v + (amount / (1f + cos) * (n1 + n2));
            }
            else
            {
                // A mitre on a corner this sharp would reach far out; two half-corners stay close.
                Vec2 mid = Vec2.Normalize(n1 + n2);
                output[count++] = v + (amount / (1f + Vec2.Dot(n1, mid)) * (n1 + mid));
                output[count++] = v + (amount / (1f + Vec2.Dot(mid, n2)) * (mid + n2));
            }
        }

        return count;
    }

    /// <summary>Unit normal pointing out of a counter-clockwise polygon's edge a to b.</summary>
    internal static Vec2 OutwardNormal(Vec2 a, Vec2 b)
    {
        Vec2 e = b - a;
        float length = e.Length();
        return length > 0f ? new Vec2(e.Y / length, -e.X / length) : Vec2.Zero;
    }

    /// <summary>
    /// Convex hull of a few points, counter-clockwise, written over <paramref name="points"/>;
    /// returns the hull's vertex count (less than 3 for degenerate input).
    /// </summary>
    internal static int ConvexHull(Span<Vec2> points, Span<Vec2> scratch)
    {
        int n = points.Length;
        for (int i = 1; i < n; i++)
        {
            Vec2 key = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > key.X || (points[j].X == key.X && points[j].Y > key.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = key;
        }

        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(scratch[k - 1] - scratch[k - 2], points[i] - scratch[k - 2]) <= 1e-9f)
            {
                k--;
            }

            scratch[k++] = points[i];
        }

        int lower = k + 1;
        for (int i = n - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(scratch[k - 1] - scratch[k - 2], points[i] - scratch[k - 2]) <= 1e-9f)
            {
                k--;
            }

            scratch[k++] = points[i];
        }

        int count = Math.Max(k - 1, 0);
        scratch[..count].CopyTo(points);
        return count;
    }
}
