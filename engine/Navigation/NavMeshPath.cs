namespace Korvel.Engine.Navigation;

/// <summary>How much of the way a computed path covers.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target (or at the walkable point next to it).</summary>
    PathComplete,

    /// <summary>The target cannot be reached; the path ends at the nearest point that can.</summary>
    PathPartial,

    /// <summary>No path: the start is off the walkable area, or nothing was computed yet.</summary>
    PathInvalid,
}

/// <summary>
/// The result of a path query: its corner points, start first and end last, on the floor.
/// Made once and handed to every query; a query overwrites it and allocates nothing once its
/// corner list has grown to the longest path seen.
/// </summary>
public sealed class NavMeshPath
{
    private readonly List<Vec3> cornerList = new(8);

    /// <summary>Complete, partial, or invalid (the value before any query and after a failed one).</summary>
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners of the last query, in order; valid until the next query on this path.</summary>
    public IReadOnlyList<Vec3> corners => cornerList;

    /// <summary>Number of corners: two for a straight line, zero when invalid.</summary>
    public int cornerCount => cornerList.Count;

    /// <summary>Copies up to <paramref name="results"/>.Length corners; returns the number written.</summary>
    public int GetCornersNonAlloc(Vec3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, cornerList.Count);
        cornerList.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Empties the corners and marks the path invalid.</summary>
    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal List<Vec3> Writable => cornerList;
}
