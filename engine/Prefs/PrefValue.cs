namespace Korvel.Engine.Prefs;

internal enum PrefKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One typed entry; a struct so that reads and same-type writes allocate nothing.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private PrefValue(PrefKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public static PrefValue FromInt(int value) => new(PrefKind.Int, value, 0, null);

    public static PrefValue FromFloat(float value) => new(PrefKind.Float, 0, value, null);

    public static PrefValue FromString(string value) => new(PrefKind.String, 0, 0, value);

    public bool SameAs(in PrefValue other)
    {
        if (Kind != other.Kind)
        {
            return false;
        }

        return Kind switch
        {
            PrefKind.Int => Int == other.Int,
            // Bits, not ==: NaN must equal itself and -0 must differ from 0, or a write would be lost.
            PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }
}
