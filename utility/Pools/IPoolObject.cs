namespace Korvel.Utility;

/// <summary>Something a <see cref="Pool"/> holds and hands out.</summary>
public interface IPoolObject
{
    /// <summary>True while the object is handed out; the pool sets it when handing out, the object (or the pool) clears it.</summary>
    bool isBusy { get; set; }

    /// <summary>Shows or hides the object at the pool's request.</summary>
    void SetActivePoolObject(bool isActive);

    /// <summary>Called by the pool right after it has instantiated the object.</summary>
    void Init(Pool pool);
}
