namespace Korvel.Utility;

/// <summary>An observable string; raises only the first two change events.</summary>
[Serializable]
public class VariableString : Variable<string>
{
    /// <summary>A variable whose default is a null string.</summary>
    public VariableString()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariableString(string defaulValue)
        : base(defaulValue)
    {
    }
}
