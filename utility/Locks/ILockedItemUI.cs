namespace Korvel.Utility;

/// <summary>A display of a lock on the item's object: shows the lock's terms and reacts to a tap on it.</summary>
public interface ILockedItemUI
{
    /// <summary>Binds the display to its item and shows the item's lock.</summary>
    void Init(LockedItem lockedItem);

    /// <summary>The player tapped the lock.</summary>
    void ClickOnLockUI();

    /// <summary>Shows the item's lock again.</summary>
    void UpdateUI();
}
