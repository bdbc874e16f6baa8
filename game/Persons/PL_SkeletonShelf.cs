using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Korvel.Pelmora;

/// <summary>
/// Keeps the rag-doll skeletons of a level that has gone, built and parked, for the next level's pool,
/// so a reload neither tears a few hundred skeletons' bodies and joints down nor builds them again. It
/// lives outside the scenes; a pool keeps its free skeletons under it, so they outlast the level, while a
/// lent one lies under its person and goes with it.
/// </summary>
public sealed class PL_SkeletonShelf : Behaviour
{
    private readonly List<PooledSkeleton> spare = new();
    private GameObject? template;

    /// <summary>Skeletons waiting for a pool.</summary>
    public int countSpare => spare.Count;

    /// <summary>The runtime's shelf, made the first time it is asked for.</summary>
    public static PL_SkeletonShelf Find()
    {
        PL_SkeletonShelf? shelf = FindPersistentRoot<PL_SkeletonShelf>();
        if (shelf is null)
        {
            var go = new GameObject("Spare skeletons");
            DontDestroyOnLoad(go);
            shelf = go.AddComponent<PL_SkeletonShelf>();
        }

        return shelf;
    }

    /// <summary>A spare skeleton copied from <paramref name="from"/>, switched off and parked, or null.</summary>
    public PooledSkeleton? Take(GameObject from)
    {
        while (spare.Count > 0 && ReferenceEquals(template, from))
        {
            PooledSkeleton s = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            if (s.root.Exists())
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Keeps the free skeletons of a pool that is going, copied from <paramref name="from"/>.</summary>
    public void Keep(GameObject from, List<PooledSkeleton> skeletons)
    {
        if (!ReferenceEquals(template, from))
        {
            // Skeletons of another template would not fit the next pool: they go.
            for (int i = 0; i < spare.Count; i++)
            {
                Destroy(spare[i].root);
            }

            spare.Clear();
            template = from;
        }

        for (int i = 0; i < skeletons.Count; i++)
        {
            PooledSkeleton s = skeletons[i];
            if (s.root.Exists() && ReferenceEquals(s.root.transform.parent, transform))
            {
                s.borrower = null;
                spare.Add(s);
            }
        }
    }
}
