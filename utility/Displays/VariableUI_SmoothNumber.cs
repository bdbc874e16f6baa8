using System.Numerics;
using Korvel.Engine;

namespace Korvel.Utility;

/// <summary>
/// A number display that counts from the shown value to a new one on the real clock, fast enough to arrive
/// within one second but never slower than <see cref="minChangeSpeed"/> units per second. Enabling jumps to the
/// value without counting.
/// </summary>
public abstract class VariableUI_SmoothNumber<T> : VariableUI<T>
    where T : INumber<T>
{
    /// <summary>The lowest counting speed, in value units per real second; 100 unless set.</summary>
    public float minChangeSpeed = 100f;

    /// <summary>The value shown now.</summary>
    protected float smoothVariableValue;

    /// <summary>The counting speed of the current change, in value units per real second.</summary>
    protected float variableValueChangeSpeed;

    /// <summary>Stores the value, then picks the speed that covers the distance from the shown value in one second (at least the minimum).</summary>
    protected override void UpdateVariableValue(T newValue, T oldValue, T deltaValue)
    {
        base.UpdateVariableValue(newValue, oldValue, deltaValue);
        variableValueChangeSpeed = MathF.Max(minChangeSpeed, MathF.Abs(smoothVariableValue - float.CreateTruncating(newValue)));
    }

    /// <summary>Moves the shown value toward the variable's by at most unscaled delta × speed, never past it.</summary>
    public override void UpdateVariableUI()
    {
        float target = float.CreateTruncating(variableValue);
        if (smoothVariableValue == target)
        {
            return;
        }

        float step = Time.unscaledDeltaTime * variableValueChangeSpeed;
        float gap = target - smoothVariableValue;
        smoothVariableValue = MathF.Abs(gap) <= step ? target : smoothVariableValue + MathF.CopySign(step, gap);
    }

    /// <summary>When enabled: subscribes and reads, shows the value at once, then refreshes the display.</summary>
    protected override void OnEnableFunc()
    {
        base.OnEnableFunc();
        smoothVariableValue = float.CreateTruncating(variableValue);
        UpdateVariableUI();
    }

    /// <summary>Every frame: counts on and refreshes the display.</summary>
    protected override void UpdateFunc()
    {
        base.UpdateFunc();
        UpdateVariableUI();
    }
}
