using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>Assigns locks to items.</summary>
public class LockedItemSetter : Behaviour
{
    /// <summary>
    /// Gives <paramref name="lockitem"/> the lock and, when asked, initialises it. False for a missing item
    /// (silently) or a missing lock (with the error "Error").
    /// </summary>
    public static bool Set(LockedItem? lockitem, Liso? liso, bool isNeedInitialize)
    {
        if (!lockitem.Exists())
        {
            return false;
        }

        if (liso is null)
        {
            Log.Error("Error");
            return false;
        }

        lockitem.liso = liso;
        if (isNeedInitialize)
        {
            lockitem.Init();
        }

        return true;
    }
}
