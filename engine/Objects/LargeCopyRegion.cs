using System.Runtime;

namespace Korvel.Engine.Objects;

/// <summary>
/// Keeps the garbage collector out of a large copy (a level of thousands of persons). Everything a
/// copy allocates lives on, so a collection in the middle of one only moves the new objects from
/// generation to generation; the whole copy instead runs in a no-collection region sized from the
/// number of objects copied, and the heap catches up at a later, ordinary collection. Entering never
/// forces a full collection: at most a cheap one of the young generations (the previous level is
/// garbage by then).
/// </summary>
internal static class LargeCopyRegion
{
    /// <summary>Hierarchies with fewer objects than this are copied as usual.</summary>
    private const int MinObjects = 20_000;

    /// <summary>
    /// What a copy allocates per object (objects, lists, records; about 640 bytes), with room for what
    /// the level's set-up allocates right after it (pools, physics): a collection there would move the
    /// whole new level between generations all the same.
    /// </summary>
    private const long BytesPerObject = 1024;

    private const long MaxBytes = 192L << 20;

    /// <summary>Enters a no-collection region for a large hierarchy; true when it did.</summary>
    public static bool Enter(GameObject source)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return false;
        }

        long objects = Count(source.transform);
        if (objects < MinObjects)
        {
            return false;
        }

        // The region is the process's, not the thread's: runtimes copying on other threads (a parallel
        // batch, tests) may have entered it, ended it or allocated it away in the meantime.
        try
        {
            return GC.TryStartNoGCRegion(Math.Min(objects * BytesPerObject, MaxBytes), disallowFullBlockingGC: true);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    public static void Exit(bool entered)
    {
        // The region ends by itself when the copy allocated more than was asked for.
        if (entered && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Ended already, by an allocation or a collection of another thread.
            }
        }
    }

    /// <summary>Scene objects and components in a hierarchy.</summary>
    private static long Count(Transform t)
    {
        long n = t.gameObject.components.Count + 1;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            n += Count(children[i]);
        }

        return n;
    }
}
