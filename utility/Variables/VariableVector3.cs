namespace Korvel.Utility;

/// <summary>An observable Vec3; raises only the first two change events.</summary>
[Serializable]
public class VariableVector3 : Variable<Vec3>
{
    /// <summary>A variable whose default is a zero vector.</summary>
    public VariableVector3()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariableVector3(Vec3 defaulValue)
        : base(defaulValue)
    {
    }
}
