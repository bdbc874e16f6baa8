using Korvel.Engine.Diagnostics;
using Korvel.Engine.Events;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// An item that may start locked. While locked its <see cref="lockUI"/> overlay is shown; the lock displays on
/// the same object (<see cref="ILockedItemUI"/>) show the terms and open the lock. Initialises when enabled.
/// </summary>
public class LockedItem : Behaviour
{
    /// <summary>Raised when any item is unlocked, after that item's own event.</summary>
    public static readonly Event OnLockedItemUnlock_Static = new();

    /// <summary>The item's lock, or null (no overlay).</summary>
    public Liso? liso;

    /// <summary>The lock overlay, active while the item is locked.</summary>
    public GameObject? lockUI;

    /// <summary>Raised when this item is unlocked.</summary>
    public readonly Event OnLockedItemUnlock = new();

    private readonly List<ILockedItemUI> uis = new();

    /// <inheritdoc />
    protected override void OnEnable() => OnEnableFunc();

    /// <summary>When enabled: <see cref="Init"/>.</summary>
    protected virtual void OnEnableFunc() => Init();

    /// <summary>Shows the overlay while locked and binds the lock displays on this object, in component order.</summary>
    public virtual void Init()
    {
        if (liso is null)
        {
            SetActiveLockUI(false);
            return;
        }

        SetActiveLockUI(liso.isLockOnStart && !liso.available);
        uis.Clear();
        gameObject.GetComponents(uis);
        for (int i = 0; i < uis.Count; i++)
        {
            uis[i].Init(this);
        }
    }

    /// <summary>Stores the unlock, hides the overlay, then raises this item's event and the static one. Final.</summary>
    public virtual void Unlock()
    {
        if (liso is not null)
        {
            liso.available = true;
        }

        SetActiveLockUI(false);
        OnLockedItemUnlock.Raise();
        OnLockedItemUnlock_Static.Raise();
    }

    /// <summary>The player tapped the lock: every display hears of it, in order.</summary>
    public virtual void ClickOnLockUI()
    {
        for (int i = 0; i < uis.Count; i++)
        {
            uis[i].ClickOnLockUI();
        }
    }

    /// <summary>Shows or hides the overlay; warns "Item's lockUI not found!" without one.</summary>
    public virtual void SetActiveLockUI(bool _isActive)
    {
        if (lockUI.Exists())
        {
            lockUI.SetActive(_isActive);
        }
        else
        {
            Log.Warning("Item's lockUI not found!");
        }
    }
}
