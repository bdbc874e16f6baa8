using Korvel.Engine.Prefs;

namespace Korvel.Utility;

/// <summary>A persisted 32-bit float; raises all three change events.</summary>
[Serializable]
public class VariablePPFloat : VariablePP<float>
{
    /// <summary>A variable under a random key whose default is 0.</summary>
    public VariablePPFloat()
    {
    }

    /// <summary>A variable under <paramref name="ppKey"/> (random when empty) whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariablePPFloat(string ppKey, float defaulValue = 0)
        : base(ppKey, defaulValue)
    {
    }

    /// <inheritdoc />
    public override float value
    {
        get
        {
            CheckInit(true);
            return Prefs.GetFloat(ppKey, defaulValue);
        }

        set
        {
            CheckInit(false);
            float old = this.value;
            __oldValue = old;
            Prefs.SetFloat(ppKey, value);
            SendEvents(value, __oldValue);
        }
    }

    /// <summary>The two base events, then the third with new - old.</summary>
    protected override void SendEvents(float newValue, float oldValue)
    {
        base.SendEvents(newValue, oldValue);
        if (OnValueChanged_Ev3.HasSubscribers)
        {
            OnValueChanged_Ev3.Raise(newValue, oldValue, newValue - oldValue);
        }
    }
}
