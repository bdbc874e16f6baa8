namespace Korvel.Engine.Mathematics;

/// <summary>A colour of four floats in 0..1.</summary>
public struct ColorRGBA : IEquatable<ColorRGBA>
{
    /// <summary>Red, green, blue and alpha, each 0..1.</summary>
    public float r, g, b, a;

    /// <summary>Makes a colour; alpha defaults to opaque.</summary>
    public ColorRGBA(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static ColorRGBA white => new(1, 1, 1, 1);

    /// <summary>Opaque black.</summary>
    public static ColorRGBA black => new(0, 0, 0, 1);

    /// <summary>Opaque mid grey.</summary>
    public static ColorRGBA gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Fully transparent black.</summary>
    public static ColorRGBA clear => new(0, 0, 0, 0);

    /// <summary>Makes a colour from 0..255 bytes.</summary>
    public static ColorRGBA FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Linear blend from a (t = 0) to b (t = 1), t clamped.</summary>
    public static ColorRGBA Lerp(ColorRGBA a, ColorRGBA b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ColorRGBA(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>The same colour with another alpha.</summary>
    public readonly ColorRGBA WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <inheritdoc />
    public readonly bool Equals(ColorRGBA other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is ColorRGBA c && Equals(c);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Component-wise equality.</summary>
    public static bool operator ==(ColorRGBA left, ColorRGBA right) => left.Equals(right);

    /// <summary>Component-wise inequality.</summary>
    public static bool operator !=(ColorRGBA left, ColorRGBA right) => !left.Equals(right);

    /// <inheritdoc />
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
