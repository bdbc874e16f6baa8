using System.Globalization;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Applies one arithmetic operation with a fixed operand to the count of an <see cref="INumbered"/> (a gate that
/// doubles a crowd). This base computes the new count and the label; how the change is carried out is up to the
/// variants. Callers ask <see cref="IsCanChangeQuanity"/> before <see cref="ChangeQuality"/>.
/// </summary>
public abstract class QuanityChanger : Behaviour
{
    /// <summary>The label symbol of each operation, indexed by its value.</summary>
    public static readonly string[] symbols = ["+", "x", "-", "/"];

    [SerializeField]
    private QuanityChangerType type = QuanityChangerType.Plus;

    [SerializeField]
    private int number = 2;

    /// <summary>The operation; Plus unless configured.</summary>
    public QuanityChangerType changerType => type;

    /// <summary>The operand; 2 unless configured.</summary>
    public int operand => number;

    /// <summary>Sets what a scene's author sets: the operation and its operand.</summary>
    public void Configure(QuanityChangerType type, int number)
    {
        this.type = type;
        this.number = number;
    }

    /// <summary>A hook for derived changers; nothing here.</summary>
    public virtual void Init()
    {
    }

    /// <summary>
    /// The value after the operation, clamped to minValue..maxValue. Integer results wrap on overflow before the
    /// clamp; division rounds halves to even. Dividing by 0 leaves the value as it is, so a "/0" gate is a no-op.
    /// </summary>
    public virtual int GetCalculatedValue(int value, int minValue, int maxValue)
    {
        int result = type switch
        {
            QuanityChangerType.Plus => unchecked(value + number),
            QuanityChangerType.Multiply => unchecked(value * number),
            QuanityChangerType.Minus => unchecked(value - number),
            QuanityChangerType.Divide => number == 0 ? value : RoundToInt((float)value / number),
            _ => 0,
        };
        return Math.Clamp(result, minValue, maxValue);
    }

    /// <summary>True unless this changer is the one that changed the thing last.</summary>
    public virtual bool IsCanChangeQuanity(INumbered iNumbered)
    {
        ArgumentNullException.ThrowIfNull(iNumbered);
        return iNumbered.lastQuanityChanger != this;
    }

    /// <summary>Carries out the change on the thing.</summary>
    public abstract void ChangeQuality(INumbered iNumbered);

    /// <summary>The label: the operation's symbol followed by the operand ("+2", "x3", "/4").</summary>
    public virtual string GetText()
    {
        int index = (int)type;
        string symbol = index >= 0 && index < symbols.Length ? symbols[index] : "";
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", symbol, number);
    }

    private static int RoundToInt(float x)
    {
        float r = MathF.Round(x, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}
