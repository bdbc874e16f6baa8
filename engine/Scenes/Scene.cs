using Korvel.Engine.Objects;

namespace Korvel.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool isBuilding;

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string name { get; }

    /// <summary>A number unique among the scenes of a runtime.</summary>
    public int handle { get; }

    /// <summary>True from the end of its load until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>Number of root objects.</summary>
    public int rootCount => roots.Count;

    /// <summary>The root objects in a new list.</summary>
    public List<GameObject> GetRootGameObjects() => new(roots);

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <inheritdoc />
    public override string ToString() => name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (but the persistent one) first.</summary>
    Single,

    /// <summary>Add to the loaded scenes.</summary>
    Additive,
}
