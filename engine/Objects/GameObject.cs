using Korvel.Engine.Scenes;

namespace Korvel.Engine.Objects;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and components. Live objects belong
/// to a scene; templates (loaded resources, object templates) belong to none and never run hooks.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);

    /// <summary>Changes whenever a component is added to or removed from a live object, so per-object lists made from the components can tell they are stale.</summary>
    internal int componentsVersion;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal Scene? sceneValue;
    internal bool isTemplate;
    internal bool suspended;
    internal bool destroying;
    private int layerValue;

    /// <summary>Creates an active object at the root of the scene being built, or else of the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Require().Scenes.TargetSceneForNewObjects, template: false)
    {
        UpdateActiveState();
    }

    internal GameObject(string name, Scene? scene, bool template)
    {
        this.name = name;
        transform = new Transform();
        transform.gameObject = this;
        components.Add(transform);
        isTemplate = template;
        sceneValue = template ? null : scene;
        sceneValue?.AddRoot(this);
    }

    /// <summary>
    /// Creates an object template: an inert hierarchy that is never awake and serves only to be
    /// copied with Instantiate. Children created under it are templates too.
    /// </summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>Creates an object under a parent (a template when the parent is one).</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        if (parent is null)
        {
            return new GameObject(name);
        }

        var go = new GameObject(name, parent.gameObject.sceneValue, parent.gameObject.isTemplate);
        go.suspended = true;
        go.transform.SetParent(parent, false);
        go.suspended = false;
        go.UpdateActiveState();
        return go;
    }

    /// <summary>The transform, created with the object and never removed.</summary>
    public Transform transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            }

            layerValue = value;
        }
    }

    /// <summary>A free label for game code.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>True when this object and all its ancestors are active in a loaded scene.</summary>
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>True for object templates, which never run hooks.</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? scene => sceneValue;

    /// <summary>Sets the active flag; activation runs Awake/OnEnable below it, deactivation OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value)
        {
            return;
        }

        activeSelfValue = value;
        UpdateActiveState();
    }

    /// <summary>Adds a component; on an active object its Awake and OnEnable run during the call.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        if (typeof(T) == typeof(Transform))
        {
            throw new InvalidOperationException("A scene object has exactly one transform.");
        }

        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a run-time type (which needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException("Not a component type that can be added: " + type.Name, nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        return c;
    }

    internal void ComponentsChanged()
    {
        componentsVersion++;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].HandleComponentsChanged();
        }
    }

    private void Attach(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException("The object '" + name + "' has been destroyed.");
        }

        c.gameObject = this;
        components.Add(c);
        ComponentsChanged();
        if (activeInHierarchyValue)
        {
            c.HandleActivated();
        }
    }

    /// <summary>The first component of type T on this object (T may be an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object, appended to results.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>True and the component when one of type T is on this object.</summary>
    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The first T on this object or below, depth first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchyValue && !isTemplate)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and below, depth first, parent before children, appended to results.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !activeInHierarchyValue && !isTemplate)
        {
            return;
        }

        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>Every T on this object and below in a new list.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>The first T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchyValue && !t.gameObject.isTemplate)
            {
                continue;
            }

            T? c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string GetPath()
    {
        var parts = new List<string>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            parts.Add(t.gameObject.name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private bool ComputeActive()
    {
        if (!activeSelfValue || isTemplate || suspended || destroying || destroyed || sceneValue is null || sceneValue.isBuilding)
        {
            return false;
        }

        Transform? p = transform.parent;
        return p is null || p.gameObject.activeInHierarchyValue;
    }

    /// <summary>Recomputes activeInHierarchy here and below and runs the hooks of each change.</summary>
    internal void UpdateActiveState()
    {
        bool now = ComputeActive();
        if (now == activeInHierarchyValue)
        {
            return;
        }

        activeInHierarchyValue = now;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (now)
            {
                if (activeInHierarchyValue)
                {
                    c.HandleActivated();
                }
            }
            else
            {
                c.HandleDeactivated();
            }
        }

        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.UpdateActiveState();
        }
    }

    internal void SetSceneRecursive(Scene? scene, bool template)
    {
        sceneValue = template ? null : scene;
        isTemplate = template;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.SetSceneRecursive(scene, template);
        }
    }
}
