using System.Collections;
using Korvel.Engine.Coroutines;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Physics;

namespace Korvel.Engine.Objects;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The runtime calls a per-frame hook only on
/// behaviours whose class overrides it. An exception that escapes a hook is logged with the object's
/// path and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField]
    private bool enabledValue = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledState;
    internal bool startQueued;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int fixedUpdateSlot = -1;
    internal List<Coroutine>? coroutines;
    private BehaviourTypeInfo? info;

    internal BehaviourTypeInfo Info => info ??= BehaviourTypeInfo.Of(GetType());

    /// <summary>Whether the behaviour runs its hooks while its object is active.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            if (destroyed || gameObject is null || !gameObject.activeInHierarchy)
            {
                return;
            }

            if (value)
            {
                EnableNow();
            }
            else
            {
                DisableNow();
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable: enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledState;

    /// <summary>Once, when the object is first active (even if the behaviour is disabled).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Each time the behaviour stops being enabled on an active object.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, before the first Update (or FixedUpdate), only while enabled and active.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Every fixed step, before the physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Every frame, after Update, coroutines, tweens and animation.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>When the behaviour or its object is destroyed, if Awake ran.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>After the physics step in which this object's collider started touching a trigger (or its trigger a collider).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>After every physics step in which the overlap goes on.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>After the physics step in which the overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>After the physics step in which this object's collider started a contact.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>During the animator's inverse-kinematics pass, each frame; set hand goals here.</summary>
    protected virtual void OnAnimatorIK(int layerIndex)
    {
    }

    /// <summary>Starts a coroutine, running it at once up to its first yield. Stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var rt = Runtime.Require();
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Log.Error("Coroutine not started: '" + gameObject.GetPath() + "' is inactive.");
            return Coroutine.Finished(this);
        }

        return rt.Coroutines.Start(this, routine);
    }

    /// <summary>Stops one coroutine of this behaviour; nothing for null or a finished one.</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.owner == this)
        {
            coroutine.Stop();
        }
    }

    /// <summary>Stops every coroutine of this behaviour.</summary>
    public void StopAllCoroutines()
    {
        var list = coroutines;
        if (list is null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            list[i].Stop();
        }

        list.Clear();
    }

    internal override void HandleActivated()
    {
        if (destroyed)
        {
            return;
        }

        if (!awoken)
        {
            awoken = true;
            try
            {
                Awake();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        if (enabledValue && !enabledState && !destroyed && gameObject.activeInHierarchy)
        {
            EnableNow();
        }
    }

    internal override void HandleDeactivated()
    {
        if (enabledState)
        {
            DisableNow();
        }

        StopAllCoroutines();
    }

    internal override void HandleDestroy()
    {
        if (enabledState)
        {
            DisableNow();
        }

        StopAllCoroutines();
        if (awoken)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    private void EnableNow()
    {
        enabledState = true;
        Runtime.Require().Register(this);
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void DisableNow()
    {
        enabledState = false;
        Runtime.Current?.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    // One cached delegate per rarer hook, so calling it through the guard allocates nothing.
    private static readonly Action<Behaviour, int> StartHook = static (b, _) => b.Start();
    private static readonly Action<Behaviour, Collider> TriggerEnterHook = static (b, c) => b.OnTriggerEnter(c);
    private static readonly Action<Behaviour, Collider> TriggerStayHook = static (b, c) => b.OnTriggerStay(c);
    private static readonly Action<Behaviour, Collider> TriggerExitHook = static (b, c) => b.OnTriggerExit(c);
    private static readonly Action<Behaviour, Collision> CollisionEnterHook = static (b, c) => b.OnCollisionEnter(c);

    internal void CallStart() => Guard(StartHook, 0);

    // The hooks called on thousands of behaviours a frame are called directly, without a delegate.
    internal void CallFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void CallUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void CallLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void SendAnimatorIK(int layerIndex)
    {
        try
        {
            OnAnimatorIK(layerIndex);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void SendTriggerEnter(Collider other) => Guard(TriggerEnterHook, other);

    internal void SendTriggerStay(Collider other) => Guard(TriggerStayHook, other);

    internal void SendTriggerExit(Collider other) => Guard(TriggerExitHook, other);

    internal void SendCollisionEnter(Collision collision) => Guard(CollisionEnterHook, collision);

    private void Guard<T>(Action<Behaviour, T> hook, T argument)
    {
        try
        {
            hook(this, argument);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    internal void CopyEnabledFrom(Behaviour source) => enabledValue = source.enabledValue;
}
