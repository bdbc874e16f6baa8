using System.Diagnostics.CodeAnalysis;

namespace Korvel.Engine.Objects;

/// <summary>Base of scene objects and their components: a name, destruction, instantiation.</summary>
public abstract class EngineObject
{
    private string objectName = "";

    internal bool destroyed;
    internal bool destroyQueued;

    // While this object is being copied: the copy in progress and this object's copy in it.
    internal object? copying;
    internal EngineObject? copyTarget;

    /// <summary>The object's name (a component answers its object's name).</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once a destruction has taken effect (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        Runtime.Require().QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for tools and scene teardown, not for game code inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }

        Runtime.Require().DestroyNow(obj);
    }

    /// <summary>
    /// Deep copy of a scene object (or of a component's object) and all its children, placed under
    /// <paramref name="parent"/> or at the active scene's root. References inside the copied hierarchy
    /// point to the copies; active copies get Awake and OnEnable during the call.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Instantiate(original, parent, worldPositionStays: false);
    }

    /// <summary>As <see cref="Instantiate{T}(T, Transform?)"/>, placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vec3 position, Quat rotation, Transform? parent = null)
        where T : EngineObject
    {
        T copy = Instantiate(original, parent);
        GameObject go = copy as GameObject ?? ((Component)(object)copy).gameObject;
        go.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>
    /// The first T on a root object marked with <see cref="DontDestroyOnLoad"/>, or null; only those roots
    /// are looked at, so it costs nothing however large the scenes are.
    /// </summary>
    public static T? FindPersistentRoot<T>()
        where T : class => Runtime.Require().Scenes.FindPersistentRoot<T>();

    /// <summary>Marks a root scene object to survive the loading and unloading of scenes.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Runtime.Require().Scenes.MoveToPersistent(go);
    }

    /// <summary>The first component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Runtime.Require().Scenes.FindComponent<T>(includeInactive);

    /// <summary>
    /// Every component of type T in the loaded scenes, scene by scene in load order, each hierarchy
    /// depth first (a parent before its children). Allocates a new list.
    /// </summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        Runtime.Require().Scenes.CollectComponents(result, includeInactive);
        return result;
    }

    /// <inheritdoc />
    public override string ToString() => name;
}

/// <summary>Existence tests that treat destroyed objects as gone.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for an object whose destruction has taken effect.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}

/// <summary>Marks a private field as configuration that <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state that a copy does not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
