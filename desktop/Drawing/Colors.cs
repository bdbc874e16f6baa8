using System.Numerics;
using Korvel.Engine.Mathematics;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>Engine colours as Raylib's bytes or the shader's floats.</summary>
internal static class Colors
{
    public static Color ToRaylib(this ColorRGBA c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The colour with its alpha multiplied, as Raylib's bytes.</summary>
    public static Color ToRaylib(this ColorRGBA c, float alpha) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    public static Vector4 ToVector4(this ColorRGBA c) => new(c.r, c.g, c.b, c.a);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
