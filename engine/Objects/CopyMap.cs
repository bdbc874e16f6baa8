using System.Diagnostics.CodeAnalysis;

namespace Korvel.Engine.Objects;

/// <summary>
/// What one copy has made so far: each original object (by reference) and its copy, and the
/// components whose fields are still to be filled. A level's copy holds a few hundred thousand
/// entries, so one map per thread is kept and cleared rather than grown anew for every copy.
/// </summary>
internal sealed class CopyMap
{
    [ThreadStatic]
    private static CopyMap? spare;

    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The components of the copy with their originals, in hierarchy order.</summary>
    public readonly List<(Component original, Component copy, CopyPlans.ComponentPlan plan)> components = new();

    /// <summary>An empty map; <see cref="Release"/> hands it back. A copy made during another (from a constructor) gets its own.</summary>
    public static CopyMap Rent()
    {
        CopyMap map = spare ?? new CopyMap();
        spare = null;
        return map;
    }

    public void Release()
    {
        copies.Clear();
        components.Clear();
        spare = this;
    }

    public void Remember(object original, object copy) => copies[original] = copy;

    public bool TryGetValue(object original, [NotNullWhen(true)] out object? copy) => copies.TryGetValue(original, out copy);

    /// <summary>The copy of a scene object of the copied hierarchy; any other object, or null, is itself.</summary>
    public EngineObject? CopyOf(EngineObject? original) =>
        original is not null && copies.TryGetValue(original, out object? copy) ? (EngineObject)copy : original;
}
