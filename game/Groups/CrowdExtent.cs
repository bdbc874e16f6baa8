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

        distances.Sort();
        float farthest = distances[^1];
        int index = Math.Clamp((int)MathF.Ceiling(Percentile * distances.Length) - 1, 0, distances.Length - 1);
        return MathF.Min(farthest, MathF.Max(distances[index], formationRadius));
    }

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
