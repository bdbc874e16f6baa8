namespace Korvel.Utility;

/// <summary>
/// The one "nearest matching" search: of the entries of a list that pass a predicate, the one nearest
/// to a point; of entries at equal distance, the one listed first. Pass static lambdas and a state
/// value so that a search allocates nothing.
/// </summary>
public static class Nearest
{
    /// <summary>
    /// The nearest entry of <paramref name="items"/> that <paramref name="match"/> accepts, no farther than
    /// <paramref name="maxDistance"/>; null when none. <paramref name="flat"/> measures on the floor (X and Z) only.
    /// </summary>
    public static T? Find<T, TState>(
        IReadOnlyList<T> items, Vec3 from, TState state, Func<T, TState, bool> match, Func<T, Vec3> position,
        bool flat = false, float maxDistance = float.PositiveInfinity)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(position);
        T? best = null;
        float bestSqr = float.PositiveInfinity;
        float limitSqr = maxDistance * maxDistance;
        for (int i = 0; i < items.Count; i++)
        {
            T item = items[i];
            if (!match(item, state))
            {
                continue;
            }

            Vec3 d = position(item) - from;
            float sqr = flat ? d.X * d.X + d.Z * d.Z : d.LengthSquared();
            if (sqr <= limitSqr && (best is null || sqr < bestSqr))
            {
                bestSqr = sqr;
                best = item;
            }
        }

        return best;
    }
}
