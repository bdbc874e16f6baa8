using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvel.Engine.Navigation;

/// <summary>
/// The blocked part of the floor as seen by an agent's centre: every obstacle grown by the agent
/// radius into a convex polygon, inside the floor rectangle shrunk by the same radius. Answers
/// point, segment and push-out questions; polygons are bucketed on a coarse grid for point tests.
/// </summary>
internal sealed class NavObstacleSet
{
    /// <summary>Segments may graze a polygon by this much without counting as blocked.</summary>
    internal const float SegmentTolerance = 1e-4f;

    /// <summary>How far outside a polygon a pushed-out point lands.</summary>
    internal const float PushMargin = 1e-3f;

    /// <summary>How far path corners sit outside their polygon, so that corner-to-corner lines clear it.</summary>
    internal const float NodeOffset = 0.02f;

    private const float BucketSize = 2f;

    private struct Polygon
    {
        public int start;
        public int count;
        public float minX;
        public float minY;
        public float maxX;
        public float maxY;
    }

    private Polygon[] polygons = new Polygon[16];
    private Vec2[] vertices = new Vec2[64];
    private Vec2[] nodeVertices = new Vec2[64];
    private Vec2[] normals = new Vec2[64];
    private float[] offsets = new float[64];
    private int polygonCount;
    private int vertexCount;

    private int bucketsX;
    private int bucketsY;
    private int[] bucketStart = new int[1];
    private int[] bucketItems = new int[16];

    /// <summary>Lower corner of the area an agent centre may reach.</summary>
    public Vec2 min;

    /// <summary>Upper corner of the area an agent centre may reach.</summary>
    public Vec2 max;

    public int PolygonCount => polygonCount;

    /// <summary>Empties the set and sets the rectangle agent centres must stay in.</summary>
    public void Reset(Vec2 areaMin, Vec2 areaMax)
    {
        min = areaMin;
        max = Vec2.Max(areaMin, areaMax);
        polygonCount = 0;
        vertexCount = 0;
    }

    /// <summary>Adds a counter-clockwise convex footprint grown by <paramref name="inflate"/>.</summary>
    public void Add(ReadOnlySpan<Vec2> footprint, float inflate)
    {
        Debug.Assert(footprint.Length >= 3 && footprint.Length <= NavGeometry.MaxFootprintVertices);
        Span<Vec2> grown = stackalloc Vec2[NavGeometry.MaxPolygonVertices];
        Span<Vec2> nodes = stackalloc Vec2[NavGeometry.MaxPolygonVertices];
        int n = NavGeometry.Inflate(footprint, inflate, grown);
        int m = NavGeometry.Inflate(grown[..n], NodeOffset, nodes);
        Debug.Assert(m == n);

        if (polygonCount == polygons.Length)
        {
            Array.Resize(ref polygons, polygonCount * 2);
        }

        EnsureVertices(vertexCount + n);
        ref Polygon p = ref polygons[polygonCount++];
        p.start = vertexCount;
        p.count = n;
        p.minX = p.minY = float.MaxValue;
        p.maxX = p.maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vec2 a = grown[i];
            Vec2 normal = NavGeometry.OutwardNormal(a, grown[(i + 1) % n]);
            vertices[vertexCount + i] = a;
            nodeVertices[vertexCount + i] = nodes[i];
            normals[vertexCount + i] = normal;
            offsets[vertexCount + i] = Vec2.Dot(normal, a);
            p.minX = MathF.Min(p.minX, a.X);
            p.minY = MathF.Min(p.minY, a.Y);
            p.maxX = MathF.Max(p.maxX, a.X);
            p.maxY = MathF.Max(p.maxY, a.Y);
        }

        vertexCount += n;
    }

    /// <summary>Sorts the polygons into the point-test buckets; call after the last <see cref="Add"/>.</summary>
    public void Finish()
    {
        Vec2 size = max - min;
        bucketsX = Math.Clamp((int)MathF.Ceiling(size.X / BucketSize), 1, 256);
        bucketsY = Math.Clamp((int)MathF.Ceiling(size.Y / BucketSize), 1, 256);
        int buckets = bucketsX * bucketsY;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[buckets + 1];
        }

        Array.Clear(bucketStart, 0, buckets + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < polygonCount; i++)
            {
                ref Polygon p = ref polygons[i];
                int x0 = BucketX(p.minX), x1 = BucketX(p.maxX);
                int y0 = BucketY(p.minY), y1 = BucketY(p.maxY);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int b = (y * bucketsX) + x;
                        if (pass == 0)
                        {
                            bucketStart[b + 1]++;
                        }
                        else
                        {
                            bucketItems[bucketStart[b + 1]++] = i;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int b = 0; b < buckets; b++)
                {
                    bucketStart[b + 1] += bucketStart[b];
                }

                if (bucketItems.Length < bucketStart[buckets])
                {
                    bucketItems = new int[Math.Max(bucketStart[buckets], bucketItems.Length * 2)];
                }

                // The fill pass counts each bucket up again from its start.
                for (int b = buckets; b > 0; b--)
                {
                    bucketStart[b] = bucketStart[b - 1];
                }
            }
        }
    }

    /// <summary>Whether the point lies in the agent rectangle, grown by <paramref name="tolerance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool InArea(Vec2 p, float tolerance) =>
        p.X >= min.X - tolerance && p.X <= max.X + tolerance && p.Y >= min.Y - tolerance && p.Y <= max.Y + tolerance;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vec2 ClampToArea(Vec2 p) => Vec2.Clamp(p, min, max);

    /// <summary>An agent centre may stand here: inside the rectangle and outside every polygon.</summary>
    public bool IsFree(Vec2 p) => InArea(p, SegmentTolerance) && FindContaining(p, -1) < 0;

    /// <summary>Index of a polygon whose inside holds the point, skipping <paramref name="skip"/>; -1 if none.</summary>
    public int FindContaining(Vec2 p, int skip)
    {
        if (polygonCount == 0)
        {
            return -1;
        }

        int b = (BucketY(p.Y) * bucketsX) + BucketX(p.X);
        int end = bucketStart[b + 1];
        for (int k = bucketStart[b]; k < end; k++)
        {
            int i = bucketItems[k];
            if (i != skip && Contains(i, p))
            {
                return i;
            }
        }

        return -1;
    }

    private bool Contains(int index, Vec2 p)
    {
        ref Polygon poly = ref polygons[index];
        if (p.X <= poly.minX || p.X >= poly.maxX || p.Y <= poly.minY || p.Y >= poly.maxY)
        {
            return false;
        }

        int end = poly.start + poly.count;
        for (int i = poly.start; i < end; i++)
        {
            if (Vec2.Dot(normals[i], p) >= offsets[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Moves a point inside polygon <paramref name="index"/> across its nearest edge.</summary>
    public Vec2 PushOut(int index, Vec2 p)
    {
        ref Polygon poly = ref polygons[index];
        int end = poly.start + poly.count;
        int best = poly.start;
        float bestDepth = float.MaxValue;
        for (int i = poly.start; i < end; i++)
        {
            float depth = offsets[i] - Vec2.Dot(normals[i], p);
            if (depth < bestDepth)
            {
                bestDepth = depth;
                best = i;
            }
        }

        return p + ((bestDepth + PushMargin) * normals[best]);
    }

    /// <summary>
    /// Whether the straight segment between two points in the rectangle crosses no polygon.
    /// The rectangle is convex, so callers only check the ends against it.
    /// </summary>
    public bool SegmentClear(Vec2 a, Vec2 b)
    {
        float loX = MathF.Min(a.X, b.X), hiX = MathF.Max(a.X, b.X);
        float loY = MathF.Min(a.Y, b.Y), hiY = MathF.Max(a.Y, b.Y);
        Vec2 dir = b - a;
        for (int i = 0; i < polygonCount; i++)
        {
            ref Polygon poly = ref polygons[i];
            if (hiX <= poly.minX || loX >= poly.maxX || hiY <= poly.minY || loY >= poly.maxY)
            {
                continue;
            }

            if (SegmentHits(ref poly, a, dir))
            {
                return false;
            }
        }

        return true;
    }

    private bool SegmentHits(ref Polygon poly, Vec2 a, Vec2 dir)
    {
        // Clip the segment against each edge's half plane, the polygon shrunk by the tolerance.
        float t0 = 0f, t1 = 1f;
        int end = poly.start + poly.count;
        for (int i = poly.start; i < end; i++)
        {
            Vec2 normal = normals[i];
            float num = offsets[i] - SegmentTolerance - Vec2.Dot(normal, a);
            float den = Vec2.Dot(normal, dir);
            if (den == 0f)
            {
                if (num <= 0f)
                {
                    return false;
                }

                continue;
            }

            float t = num / den;
            if (den < 0f)
            {
                if (t > t0)
                {
                    t0 = t;
                }
            }
            else if (t < t1)
            {
                t1 = t;
            }

            if (t0 >= t1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Vertex count of polygon <paramref name="index"/>.</summary>
    public int VertexCount(int index) => polygons[index].count;

    /// <summary>Where a path may turn around vertex <paramref name="vertex"/> of polygon <paramref name="index"/>: just outside it.</summary>
    public Vec2 NodeVertex(int index, int vertex)
    {
        ref Polygon poly = ref polygons[index];
        return nodeVertices[poly.start + (((vertex % poly.count) + poly.count) % poly.count)];
    }

    /// <summary>
    /// The free point nearest to <paramref name="p"/> among the rectangle and the polygons' edges.
    /// Exact for separate polygons; where polygons overlap it may pick a slightly farther point.
    /// Returns false only when no free point was found (the floor is covered).
    /// </summary>
    public bool Nearest(Vec2 p, out Vec2 result)
    {
        Vec2 c = ClampToArea(p);
        int inside = FindContaining(c, -1);
        if (inside < 0)
        {
            result = c;
            return true;
        }

        // Inside one convex polygon the nearest way out crosses its nearest edge; that point is the
        // answer unless it lands in another polygon or off the rectangle.
        Vec2 out1 = PushOut(inside, c);
        if (InArea(out1, 0f) && FindContaining(out1, -1) < 0)
        {
            result = out1;
            return true;
        }

        bool found = false;
        float bestDistance = float.MaxValue;
        result = c;
        for (int i = 0; i < polygonCount; i++)
        {
            ref Polygon poly = ref polygons[i];
            int end = poly.start + poly.count;
            for (int k = poly.start; k < end; k++)
            {
                Vec2 a = vertices[k];
                Vec2 b = vertices[k + 1 == end ? poly.start : k + 1];
                Vec2 e = b - a;
                float t = Math.Clamp(Vec2.Dot(c - a, e) / MathF.Max(e.LengthSquared(), 1e-12f), 0f, 1f);
                Vec2 onEdge = a + (t * e);
                Vec2 candidate = ClampToArea(onEdge + (PushMargin * normals[k]));
                float d = Vec2.DistanceSquared(candidate, p);
                if (d < bestDistance && FindContaining(candidate, -1) < 0)
                {
                    bestDistance = d;
                    result = candidate;
                    found = true;
                }

                Vec2 corner = ClampToArea(nodeVertices[k]);
                d = Vec2.DistanceSquared(corner, p);
                if (d < bestDistance && FindContaining(corner, -1) < 0)
                {
                    bestDistance = d;
                    result = corner;
                    found = true;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Brings a point that strayed into a polygon or off the rectangle back out with a few
    /// push-outs; false when it is still blocked (overlapping polygons), and the caller reverts.
    /// </summary>
    public bool Resolve(ref Vec2 p)
    {
        p = ClampToArea(p);
        for (int iteration = 0; iteration < 4; iteration++)
        {
            int inside = FindContaining(p, -1);
            if (inside < 0)
            {
                return true;
            }

            p = ClampToArea(PushOut(inside, p));
        }

        return FindContaining(p, -1) < 0;
    }

    private int BucketX(float x) => Math.Clamp((int)((x - min.X) / BucketSize), 0, bucketsX - 1);

    private int BucketY(float y) => Math.Clamp((int)((y - min.Y) / BucketSize), 0, bucketsY - 1);

    private void EnsureVertices(int needed)
    {
        if (needed <= vertices.Length)
        {
            return;
        }

        int size = Math.Max(needed, vertices.Length * 2);
        Array.Resize(ref vertices, size);
        Array.Resize(ref nodeVertices, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref offsets, size);
    }
}
