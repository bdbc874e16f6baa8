using System.Diagnostics.CodeAnalysis;

namespace Korvel.Engine.Objects;

/// <summary>
/// What one copy has made so far: each original object and its copy, and the components whose
/// fields are still to be filled. A level's copy holds a few hundred thousand scene objects, so
/// their copies are noted on the originals themselves (a field read, not a hash look-up in a big
/// table); lists and records, and an object that another copy in progress has noted, go in a
/// dictionary. One map per thread is kept and cleared rather than grown anew for every copy.
/// </summary>
internal sealed class CopyMap
{
    [ThreadStatic]
    private static CopyMap? spare;

    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineObject> noted = new();

    /// <summary>The components of the copy with their originals, in hierarchy order.</summary>
    public readonly List<(Component original, Component copy, CopyPlans.ComponentPlan plan)> components = new();

    /// <summary>An empty map; <see cref="Release"/> hands it back. A copy made during another (from a constructor) gets its own.</summary>
    public static CopyMap Rent()
    {
        CopyMap map = spare ?? new CopyMap();
        spare = null;
        return map;
    }

    /// <summary>Forgets every copy (the originals' notes too) and keeps the map for the thread's next copy.</summary>
    public void Release()
    {
        for (int i = 0; i < noted.Count; i++)
        {
            noted[i].copying = null;
            noted[i].copyTarget = null;
        }

        noted.Clear();
        copies.Clear();
        components.Clear();
        spare = this;
    }

    public void Remember(EngineObject original, EngineObject copy)
    {
        if (original.copying is null)
        {
            original.copying = this;
            original.copyTarget = copy;
            noted.Add(original);
        }
        else
        {
            copies[original] = copy;
        }
    }

    /// <summary>Notes the copy of a list or record.</summary>
    public void RememberValue(object original, object copy) => copies[original] = copy;

    public bool TryGetValue(object original, [NotNullWhen(true)] out object? copy) => copies.TryGetValue(original, out copy);

    /// <summary>The copy of a scene object of the copied hierarchy; any other object, or null, is itself.</summary>
    public EngineObject? CopyOf(EngineObject? original)
    {
        if (original is null)
        {
            return null;
        }

        if (ReferenceEquals(original.copying, this))
        {
            return original.copyTarget;
        }

        return copies.Count > 0 && copies.TryGetValue(original, out object? copy) ? (EngineObject)copy : original;
    }
}
