using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>
/// A lock asset: whether its item starts locked and the preference key of its unlock flag (1 = unlocked).
/// Shared by every item that uses it; the kinds say how the lock is opened.
/// </summary>
public abstract class Liso
{
    /// <summary>Whether the item starts locked; false makes it always available.</summary>
    public bool isLockOnStart;

    /// <summary>Key of the unlock flag and prefix of the advert count's key; empty means a random key for this run.</summary>
    public string ppName = "";

    /// <summary>True when the item may be used: not locked on start, or unlocked (flag 1). Writing stores 1 or 0.</summary>
    public virtual bool available
    {
        get
        {
            EnsureKey();
            return !isLockOnStart || Prefs.GetInt(ppName, 0) == 1;
        }

        set
        {
            EnsureKey();
            Prefs.SetInt(ppName, value ? 1 : 0);
        }
    }

    private void EnsureKey()
    {
        if (string.IsNullOrEmpty(ppName))
        {
            ppName = Extensions.GetRandomPPKey(20);
        }
    }
}
