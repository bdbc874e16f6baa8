namespace Korvel.Utility;

/// <summary>A pool that can create its first instances before its first frame, all hidden and free.</summary>
public class SimplePool : Pool
{
    /// <summary>Instances created before the first frame; 0 unless set.</summary>
    public int countSpawnOnStart;

    /// <inheritdoc />
    protected override void Start() => StartFunc();

    /// <summary>Before the first frame: creates <see cref="countSpawnOnStart"/> instances, then hides and frees every instance.</summary>
    protected virtual void StartFunc()
    {
        if (countSpawnOnStart > 0)
        {
            InstantiateObjects(countSpawnOnStart);
            SetActiveAllObjects(false, true);
        }
    }
}
