namespace Korvel.Utility;

/// <summary>The operation of a <see cref="QuanityChanger"/>.</summary>
public enum QuanityChangerType
{
    /// <summary>Adds the operand.</summary>
    Plus = 0,

    /// <summary>Multiplies by the operand.</summary>
    Multiply = 1,

    /// <summary>Subtracts the operand.</summary>
    Minus = 2,

    /// <summary>Divides by the operand, rounding halves to even.</summary>
    Divide = 3,
}
