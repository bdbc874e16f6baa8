namespace Korvel.Engine.Objects;

/// <summary>A part of a scene object. Its name is its object's name.</summary>
public abstract class Component : EngineObject
{
    private GameObject gameObjectValue = null!;

    // An object keeps its transform for life; holding it here saves a hop through the object on
    // every read, which per-frame code makes thousands of times.
    private Transform? transformValue;

    /// <summary>The object this component is on; set when it is added.</summary>
    public GameObject gameObject
    {
        get => gameObjectValue;
        internal set
        {
            gameObjectValue = value;
            transformValue = value?.transform;
        }
    }

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => transformValue ?? gameObjectValue.transform;

    /// <inheritdoc />
    public override string name
    {
        get => gameObject is null ? base.name : gameObject.name;
        set
        {
            if (gameObject is null)
            {
                base.name = value;
            }
            else
            {
                gameObject.name = value;
            }
        }
    }

    /// <summary>The first T on this component's object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    /// <summary>True and the component when one of type T is on this object.</summary>
    public bool TryGetComponent<T>(out T? component)
        where T : class => gameObject.TryGetComponent(out component);

    /// <summary>The first T on the object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every T on the object and below in a new list.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Every T on the object and below, appended to results.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class => gameObject.GetComponentsInChildren(includeInactive, results);

    /// <summary>The first T on the object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    internal virtual void HandleActivated()
    {
    }

    internal virtual void HandleDeactivated()
    {
    }

    internal virtual void HandleDestroy()
    {
    }

    /// <summary>After a component was added to or removed from the object.</summary>
    internal virtual void HandleComponentsChanged()
    {
    }
}
