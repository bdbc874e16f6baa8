namespace Korvel.Engine.Navigation;

/// <summary>The answer of a nearest-point query.</summary>
public struct NavMeshHit
{
    /// <summary>The walkable point found, on the floor; meaningless when <see cref="hit"/> is false.</summary>
    public Vec3 position;

    /// <summary>Distance on the floor plane from the query point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>Whether a walkable point was found within the distance asked for.</summary>
    public bool hit;
}
