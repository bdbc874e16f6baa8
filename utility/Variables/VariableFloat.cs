namespace Korvel.Utility;

/// <summary>An observable 32-bit float; also raises <see cref="Variable{T}.OnValueChanged_Ev3"/> with the delta.</summary>
[Serializable]
public class VariableFloat : Variable<float>
{
    /// <summary>A variable whose default is 0.</summary>
    public VariableFloat()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariableFloat(float defaulValue)
        : base(defaulValue)
    {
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
