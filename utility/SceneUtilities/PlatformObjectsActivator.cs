using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// When created, keeps active only the listed objects meant for the build's platform (<see cref="BuildTarget"/>):
/// <see cref="onlyAndroid"/> stay on in an Android build, <see cref="onlyIOS"/> in an iOS build, and on the
/// desktop both lists are switched off. Then, by default, removes itself. Configure it before its object is
/// first active (on a template or an inactive object), since it acts on creation.
/// </summary>
public class PlatformObjectsActivator : Behaviour
{
    /// <summary>Destroy the objects that are switched off.</summary>
    [SerializeField]
    protected bool isDestroyUnUsedObjects;

    /// <summary>Remove the activator once done; true unless cleared.</summary>
    [SerializeField]
    protected bool isDestroySelf = true;

    /// <summary>Swap the platform flags, to try the other platform's objects.</summary>
    [SerializeField]
    protected bool isDebugInverse;

    /// <summary>Objects kept only in an Android build; missing entries are skipped.</summary>
    [SerializeField]
    protected GameObject?[] onlyAndroid = [];

    /// <summary>Objects kept only in an iOS build; an object in both lists ends as this list says.</summary>
    [SerializeField]
    protected GameObject?[] onlyIOS = [];

    /// <summary>Sets what a scene's author sets; null lists count as empty.</summary>
    public void Configure(GameObject?[]? onlyAndroid, GameObject?[]? onlyIOS, bool isDestroyUnUsedObjects = false, bool isDestroySelf = true, bool isDebugInverse = false)
    {
        this.onlyAndroid = onlyAndroid ?? [];
        this.onlyIOS = onlyIOS ?? [];
        this.isDestroyUnUsedObjects = isDestroyUnUsedObjects;
        this.isDestroySelf = isDestroySelf;
        this.isDebugInverse = isDebugInverse;
    }

    /// <inheritdoc />
    protected override void Awake() => AwakeFunc();

    /// <summary>On creation: applies the platform flags to both lists, then removes the activator when asked.</summary>
    protected virtual void AwakeFunc()
    {
        BuildPlatform platform = BuildTarget.current;
        bool isAndoid = platform == BuildPlatform.Android;
        bool isIOS = platform == BuildPlatform.IOS;
        if (isDebugInverse)
        {
            Log.Info("Careful: Inverse Is Enable!");
            Log.Warning("Inverse Is Enable!!");
            isAndoid = !isAndoid;
            isIOS = !isIOS;
        }

        for (int i = 0; i < onlyAndroid.Length; i++)
        {
            SetActiveObject(onlyAndroid[i], isAndoid);
        }

        for (int i = 0; i < onlyIOS.Length; i++)
        {
            SetActiveObject(onlyIOS[i], isIOS);
        }

        if (isDestroySelf)
        {
            DestroySelf();
        }
    }

    /// <summary>Sets an object's active flag; a switched-off object is destroyed too when <see cref="isDestroyUnUsedObjects"/> is set.</summary>
    protected virtual void SetActiveObject(GameObject? obj, bool isActive)
    {
        if (!obj.Exists())
        {
            return;
        }

        obj.SetActive(isActive);
        if (!isActive && isDestroyUnUsedObjects)
        {
            Destroy(obj);
        }
    }

    /// <summary>Destroys the whole object when it has no children, otherwise only this component, so the children stay.</summary>
    protected virtual void DestroySelf()
    {
        if (transform.childCount == 0)
        {
            Destroy(gameObject);
        }
        else
        {
            Destroy(this);
        }
    }
}
