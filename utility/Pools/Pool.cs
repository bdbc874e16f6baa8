using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Owns the instances of one object template and hands out the first that is not busy, growing by one
/// instance at a time, only while every instance is busy, up to <see cref="maxObjects"/>. Instances are
/// never destroyed or removed; they live as long as the scene.
/// </summary>
public class Pool : Behaviour
{
    /// <summary>The template every instance is copied from; it must carry a component that implements <see cref="IPoolObject"/>.</summary>
    public GameObject? objectTemplate;

    /// <summary>The object the instances are placed under; the scene root when unset.</summary>
    public Transform? parent;

    /// <summary>The cap on the number of instances; 999 unless set.</summary>
    public int maxObjects = 999;

    /// <summary>Every instance in order of creation; only <see cref="InstantiateObject"/> adds to it.</summary>
    public List<IPoolObject> objects = new();

    /// <summary>The instance being created (scratch of <see cref="InstantiateObject"/>).</summary>
    protected IPoolObject? tempPoolObject;

    /// <summary>Hands the new instance its pool: <c>poolObject.Init(this)</c>.</summary>
    public virtual void InitObject(IPoolObject poolObject)
    {
        ArgumentNullException.ThrowIfNull(poolObject);
        poolObject.Init(this);
    }

    /// <summary>
    /// Copies the template under <see cref="parent"/> and lists its first pool-object component, after
    /// <see cref="InitObject"/>. Null when the copy has none; that copy stays in the scene, unlisted.
    /// The busy flag is not touched.
    /// </summary>
    public virtual IPoolObject? InstantiateObject()
    {
        if (objectTemplate is null)
        {
            throw new InvalidOperationException("Pool '" + gameObject.GetPath() + "' has no " + nameof(objectTemplate) + ".");
        }

        GameObject copy = Instantiate(objectTemplate, parent);
        tempPoolObject = copy.GetComponent<IPoolObject>();
        if (tempPoolObject is null)
        {
            return null;
        }

        InitObject(tempPoolObject);
        objects.Add(tempPoolObject);
        return tempPoolObject;
    }

    /// <summary>Calls <see cref="InstantiateObject"/> <paramref name="count"/> times; nothing for 0 or less.</summary>
    public virtual void InstantiateObjects(int count)
    {
        for (int i = 0; i < count; i++)
        {
            InstantiateObject();
        }
    }

    /// <summary>
    /// The free instance with the lowest index, marked busy; when none is free and the cap allows, a new
    /// instance, marked busy; otherwise null. A missing entry is skipped with the log line "Null".
    /// </summary>
    public virtual IPoolObject? GetFreeObject()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            IPoolObject entry = objects[i];
            if (entry is not Component c || !c.Exists())
            {
                Log.Warning("Null");
                continue;
            }

            if (!entry.isBusy)
            {
                entry.isBusy = true;
                return entry;
            }
        }

        if (objects.Count < maxObjects)
        {
            IPoolObject? created = InstantiateObject();
            if (created is not null)
            {
                created.isBusy = true;
            }

            return created;
        }

        return null;
    }

    /// <summary>As <see cref="GetFreeObject"/>, as a T (null when it is not one; the instance is marked busy either way).</summary>
    public T? GetFreeObjectAs<T>()
        where T : class => GetFreeObject() as T;

    /// <summary>Asks every instance to show or hide itself; then, with <paramref name="isMakeAllFree"/>, frees every instance.</summary>
    public virtual void SetActiveAllObjects(bool isActive, bool isMakeAllFree)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i]?.SetActivePoolObject(isActive);
        }

        if (!isMakeAllFree)
        {
            return;
        }

        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { } o)
            {
                o.isBusy = false;
            }
        }
    }

    /// <summary>A timed sequence for <c>StartCoroutine</c>: waits <paramref name="delay"/> seconds of game time, then <see cref="SetActiveAllObjects"/>.</summary>
    public virtual IEnumerator SetActiveAllObjects_Cor(bool isActive, bool isMakeAllFree, float delay)
    {
        yield return new WaitForSeconds(delay);
        SetActiveAllObjects(isActive, isMakeAllFree);
    }
}
