using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>A list of locks to hand out to items by index.</summary>
public class LockedItemsList : Behaviour
{
    /// <summary>The locks, by index.</summary>
    public List<Liso?> list = new();

    /// <summary>The item that <see cref="SetLockItem(int, bool)"/> gives a lock to.</summary>
    public LockedItem? lockedItem;

    /// <summary>Gives <see cref="lockedItem"/> the lock at <paramref name="index"/>; nothing outside the list.</summary>
    public virtual void SetLockItem(int index, bool isNeedInitialize) => SetLockItem(index, lockedItem, isNeedInitialize);

    /// <summary>Gives <paramref name="customLockItem"/> the lock at <paramref name="index"/>; nothing outside the list.</summary>
    public virtual void SetLockItem(int index, LockedItem? customLockItem, bool isNeedInitialize)
    {
        if (index >= 0 && index < list.Count)
        {
            LockedItemSetter.Set(customLockItem, list[index], isNeedInitialize);
        }
    }

    /// <summary>Gives item i the lock i; items beyond the list get none.</summary>
    public virtual void SetLockItems(IList<LockedItem?> customLockItems, bool isNeedInitialize)
    {
        ArgumentNullException.ThrowIfNull(customLockItems);
        for (int i = 0; i < customLockItems.Count; i++)
        {
            SetLockItem(i, customLockItems[i], isNeedInitialize);
        }
    }
}
