using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>
/// A persisted string; raises only the first two change events. The store holds no null, so a null default
/// or a null write is kept as the empty string.
/// </summary>
[Serializable]
public class VariablePPString : VariablePP<string>
{
    /// <summary>A variable under a random key whose default is the empty string.</summary>
    public VariablePPString()
        : base("", "")
    {
    }

    /// <summary>A variable under <paramref name="ppKey"/> (random when empty) whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariablePPString(string ppKey, string defaulValue = "")
        : base(ppKey, defaulValue)
    {
    }

    /// <inheritdoc />
    public override string value
    {
        get
        {
            CheckInit(true);
            return Prefs.GetString(ppKey, defaulValue ?? "");
        }

        set
        {
            CheckInit(false);
            string old = this.value;
            __oldValue = old;
            value ??= "";
            Prefs.SetString(ppKey, value);
            SendEvents(value, __oldValue);
        }
    }
}
