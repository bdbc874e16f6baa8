namespace Korvel.Utility;

/// <summary>An observable 32-bit integer; also raises <see cref="Variable{T}.OnValueChanged_Ev3"/> with a wrapping delta.</summary>
[Serializable]
public class VariableInt : Variable<int>
{
    /// <summary>A variable whose default is 0.</summary>
    public VariableInt()
    {
    }

    /// <summary>A variable whose first read gives <paramref name="defaulValue"/>.</summary>
    public VariableInt(int defaulValue)
        : base(defaulValue)
    {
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
