using System.Numerics;
using Korvel.Engine.Mathematics;

namespace Korvel.Pelmora.Groups;

/// <summary>
/// The size a crowd looks, for its ground disc: a high percentile of its members' distances from the
/// centre, but never less than its formation needs, and never more than its farthest member. A straggler
/// or two far away move the percentile not at all, so the disc keeps the crowd's own size.
/// </summary>
public static class CrowdExtent
{
    /// <summary>Share of the members the disc covers before the margin; the farthest few are left out.</summary>
    public const float Percentile = 0.8f;

    // The library makes its sorter of floats at its first sort, which could be the fallback in Select
    // in the middle of a match: it is made with this class instead.
    static CrowdExtent()
    {
        Span<float> two = stackalloc float[] { 1f, 0f };
        two.Sort();
    }

    /// <summary>
    /// The disc's radius (without margin) for members at <paramref name="distances"/> from the centre (the
    /// span is reordered) whose formation places reach out to <paramref name="formationRadius"/>.
    /// </summary>
    public static float Radius(Span<float> distances, float formationRadius)
    {
        if (distances.Length == 0)
        {
            return 0f;
        }

        int index = Math.Clamp((int)MathF.Ceiling(Percentile * distances.Length) - 1, 0, distances.Length - 1);
        float atPercentile = Select(distances, index);

        // Everything past the selected place is at least as far, so the farthest is among them.
        float farthest = atPercentile;
        for (int i = index + 1; i < distances.Length; i++)
        {
            farthest = MathF.Max(farthest, distances[i]);
        }

        return MathF.Min(farthest, MathF.Max(atPercentile, formationRadius));
    }

    /// <summary>
    /// The value that would stand at <paramref name="k"/> were the span sorted, found in linear time on
    /// average (the span is reordered: smaller values before it, larger after). A big crowd is measured
    /// every frame, and a full sort of it grew faster than the crowd.
    /// </summary>
    public static float Select(Span<float> values, int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, values.Length);
        int lo = 0;
        int hi = values.Length - 1;

        // Bad pivots many times over (a crafted order) fall back to sorting what is left.
        int budget = 2 * (BitOperations.Log2((uint)values.Length) + 1);
        while (hi > lo)
        {
            if (budget-- == 0)
            {
                values[lo..(hi + 1)].Sort();
                break;
            }

            int mid = lo + ((hi - lo) / 2);
            float pivot = MedianOfThree(values[lo], values[mid], values[hi]);

            // Hoare's partition: runs of equal values split down the middle rather than to one side.
            int i = lo;
            int j = hi;
            while (i <= j)
            {
                while (values[i] < pivot)
                {
                    i++;
                }

                while (values[j] > pivot)
                {
                    j--;
                }

                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }

            // Now [lo, j] <= pivot <= [i, hi], and anything between j and i equals the pivot.
            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                break;
            }
        }

        return values[k];
    }

    private static float MedianOfThree(float a, float b, float c) => MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));

    /// <summary>How far from the anchor the formation's places for <paramref name="count"/> members reach.</summary>
    public static float FormationRadius(PL_GroupPositions formation, int count)
    {
        ArgumentNullException.ThrowIfNull(formation);
        if (count <= 0 || formation.vectors.Count == 0)
        {
            return 0f;
        }

        Vec3 last = formation.vectors[Math.Min(count, formation.vectors.Count) - 1];
        return MathF.Sqrt((last.X * last.X) + (last.Z * last.Z));
    }
}
