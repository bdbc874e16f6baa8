namespace Korvel.Engine.Navigation;

/// <summary>Path queries on the current runtime's walkable area (see <see cref="NavigationSystem"/>).</summary>
public static class NavMesh
{
    /// <summary>Builds the current runtime's walkable area for a level; see <see cref="NavigationSystem.Build"/>.</summary>
    public static void Build(NavMeshBuildSettings settings) => NavigationSystem.Current.Build(settings);

    /// <summary>
    /// Fills <paramref name="path"/> with the corners from <paramref name="sourcePosition"/> to
    /// <paramref name="targetPosition"/>: two when the straight line is clear, partial when the target
    /// cannot be reached. False when the source is off the walkable area. Allocates nothing once warm.
    /// </summary>
    public static bool CalculatePath(Vec3 sourcePosition, Vec3 targetPosition, NavMeshPath path) =>
        NavigationSystem.Current.CalculatePath(sourcePosition, targetPosition, path);

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/> units.</summary>
    public static bool SamplePosition(Vec3 sourcePosition, out NavMeshHit hit, float maxDistance) =>
        NavigationSystem.Current.SamplePosition(sourcePosition, out hit, maxDistance);
}
