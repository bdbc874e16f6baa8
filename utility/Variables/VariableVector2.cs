namespace Korvel.Utility;

/// <summary>An observable Vec2; raises only the first two change events.</summary>
[Serializable]
public class VariableVector2 : Variable<Vec2>
{
    /// <summary>A variable whose default is a zero vector.</summary>
    public VariableVector2()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariableVector2(Vec2 defaulValue)
        : base(defaulValue)
    {
    }
}
