using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>A persisted 32-bit integer; raises all three change events, the delta wrapping on overflow.</summary>
[Serializable]
public class VariablePPInt : VariablePP<int>
{
    /// <summary>A variable under a random key whose default is 0.</summary>
    public VariablePPInt()
    {
    }

    /// <summary>A variable under <paramref name="ppKey"/> (random when empty) whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariablePPInt(string ppKey, int defaulValue = 0)
        : base(ppKey, defaulValue)
    {
    }

    /// <inheritdoc />
    public override int value
    {
        get
        {
            CheckInit(true);
            return Prefs.GetInt(ppKey, defaulValue);
        }

        set
        {
            CheckInit(false);
            int old = this.value;
            __oldValue = old;
            Prefs.SetInt(ppKey, value);
            SendEvents(value, __oldValue);
        }
    }

    /// <summary>The two base events, then the third with new - old (wrapping on overflow).</summary>
    protected override void SendEvents(int newValue, int oldValue)
    {
        base.SendEvents(newValue, oldValue);
        if (OnValueChanged_Ev3.HasSubscribers)
        {
            OnValueChanged_Ev3.Raise(newValue, oldValue, unchecked(newValue - oldValue));
        }
    }
}
