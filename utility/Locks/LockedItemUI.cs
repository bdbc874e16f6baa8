using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>The base of lock displays: a visible part shown for a lock of the display's own kind, hidden (or destroyed) otherwise.</summary>
public abstract class LockedItemUI : Behaviour, ILockedItemUI
{
    /// <summary>The item this display belongs to.</summary>
    protected LockedItem? lockedItem;

    /// <summary>Whether a display that does not fit the item's lock destroys itself (and its visible part) instead of hiding.</summary>
    [SerializeField]
    protected bool isAutoDestory;

    /// <summary>The display's visible part.</summary>
    [SerializeField]
    protected GameObject? uiContainer;

    /// <summary>Sets what a scene's author sets: the visible part and whether an unfitting display destroys itself.</summary>
    public void Configure(GameObject? uiContainer, bool isAutoDestory = false)
    {
        this.uiContainer = uiContainer;
        this.isAutoDestory = isAutoDestory;
    }

    /// <summary>Stores the item and shows its lock.</summary>
    public virtual void Init(LockedItem lockedItem)
    {
        this.lockedItem = lockedItem;
        UpdateUI();
    }

    /// <summary>Shows the item's lock (none when the item no longer exists).</summary>
    public virtual void UpdateUI() => UpdateUI(lockedItem.Exists() ? lockedItem.liso : null);

    /// <summary>Shows a lock: the display keeps it when it is of its own kind.</summary>
    public abstract void UpdateUI(Liso? liso);

    /// <summary>Activates or deactivates the visible part when it exists.</summary>
    public virtual void SetActiveUI(bool isActive)
    {
        if (uiContainer.Exists())
        {
            uiContainer.SetActive(isActive);
        }
    }

    /// <summary>The player tapped the lock.</summary>
    public abstract void ClickOnLockUI();

    /// <summary>No fitting lock: destroys the visible part and the display, or hides the part.</summary>
    protected void HideOrDestroy()
    {
        if (isAutoDestory)
        {
            Destroy(uiContainer);
            Destroy(this);
        }
        else
        {
            SetActiveUI(false);
        }
    }
}
