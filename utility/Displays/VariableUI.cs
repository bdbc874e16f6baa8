using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Shows an observable variable: follows its <see cref="Variable{T}.OnValueChanged_Ev3"/> while enabled (which the
/// int and float variables raise) and re-reads it when bound or enabled. Where and how it is shown is up to the
/// variants through <see cref="UpdateVariableUI"/>.
/// </summary>
public abstract class VariableUI<T> : Behaviour
{
    /// <summary>Text written before the value.</summary>
    public string prefix = "";

    /// <summary>Text written after the value.</summary>
    public string postfix = "";

    /// <summary>The bound variable, or null; set only by <see cref="SetVariable"/>.</summary>
    protected Variable<T>? variable;

    /// <summary>The variable's latest value as the display knows it; the type's zero value until read.</summary>
    protected T variableValue = default!;

    private Action<T, T, T>? __onValueChanged;

    private Action<T, T, T> OnValueChangedHandler => __onValueChanged ??= UpdateVariableValue;

    /// <summary>Binds a variable (null unbinds), subscribed exactly once, and reads its value (which may apply its default).</summary>
    public virtual void SetVariable(Variable<T>? variable)
    {
        this.variable?.OnValueChanged_Ev3.Unsubscribe(OnValueChangedHandler);
        this.variable = variable;
        if (variable is not null)
        {
            variable.OnValueChanged_Ev3.Unsubscribe(OnValueChangedHandler);
            variable.OnValueChanged_Ev3.Subscribe(OnValueChangedHandler);
        }

        UpdateVariableValue();
    }

    /// <summary>The change handler: stores the new value.</summary>
    protected virtual void UpdateVariableValue(T newValue, T oldValue, T deltaValue) => variableValue = newValue;

    /// <summary>Reads the bound variable's value through the change handler; nothing when none is bound.</summary>
    public virtual void UpdateVariableValue()
    {
        if (variable is not null)
        {
            UpdateVariableValue(variable.value, default!, default!);
        }
    }

    /// <summary>Brings the shown value up to date.</summary>
    public abstract void UpdateVariableUI();

    /// <inheritdoc />
    protected override void OnEnable() => OnEnableFunc();

    /// <inheritdoc />
    protected override void OnDisable() => OnDisableFunc();

    /// <inheritdoc />
    protected override void Update() => UpdateFunc();

    /// <summary>When enabled: subscribes to the bound variable (once, also after a binding made while disabled) and reads it.</summary>
    protected virtual void OnEnableFunc()
    {
        variable?.OnValueChanged_Ev3.Unsubscribe(OnValueChangedHandler);
        variable?.OnValueChanged_Ev3.Subscribe(OnValueChangedHandler);
        UpdateVariableValue();
    }

    /// <summary>When disabled: unsubscribes from the bound variable.</summary>
    protected virtual void OnDisableFunc() => variable?.OnValueChanged_Ev3.Unsubscribe(OnValueChangedHandler);

    /// <summary>Every frame; nothing here.</summary>
    protected virtual void UpdateFunc()
    {
    }
}
